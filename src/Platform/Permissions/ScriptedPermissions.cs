namespace RivalRoads.Platform.Permissions;

/// <summary>
/// A permission facility that plays an Android phone for tests: it holds which permissions are granted, records every
/// request, and answers a request only when the test says how the player answered the prompt.
/// </summary>
public sealed class ScriptedPermissions : IRuntimePermissions
{
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private readonly List<(string[] Names, Action<string> Granted, Action<string> Denied)> _open = new();

    public bool IsAndroid { get; set; } = true;

    /// <summary>Every request made, in order, each with its names in the order they were asked for.</summary>
    public List<string[]> Requests { get; } = new();

    /// <summary>Queries made, in order.</summary>
    public List<string> Queries { get; } = new();

    public void Grant(string permission) => _granted.Add(permission);

    public bool IsGranted(string permission)
    {
        Queries.Add(permission);
        return _granted.Contains(permission);
    }

    public void Request(IReadOnlyList<string> permissions, Action<string> granted, Action<string> denied)
    {
        var names = permissions.ToArray();
        Requests.Add(names);
        _open.Add((names, granted, denied));
    }

    /// <summary>The player answers every open prompt: each name is reported granted or denied, and remembered.</summary>
    public void AnswerAll(bool grant)
    {
        var open = _open.ToArray();
        _open.Clear();
        foreach (var (names, granted, denied) in open)
            foreach (var name in names)
            {
                if (grant)
                {
                    _granted.Add(name);
                    granted(name);
                }
                else denied(name);
            }
    }
}
