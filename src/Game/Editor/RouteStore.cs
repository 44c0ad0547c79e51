using System.Globalization;
using System.Text;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Editor;

/// <summary>A saved route as the route list shows it: its id (the file's name, which never changes), its name and its length.</summary>
public sealed record RouteEntry(string Id, string Name, float Length, bool HasRecovery, DateTime Saved)
{
    /// <summary>The key a route's best times and runs are kept under, beside the career's levels.</summary>
    public string LevelKey => RouteStore.LevelKeyOf(Id);
}

/// <summary>
/// The player's own routes, one file each in the data folder's "routes" folder, written as the saves are (a temporary
/// file, flushed, renamed over the old one, the folder flushed), so a hard stop leaves the old route or the new one
/// and never half of one. While a route is being edited its changes go to a recovery copy beside it
/// (<c>route-3.autosave.json</c>) a moment after each change; saving writes the route itself and drops the copy, so a
/// copy found on opening is work a hard stop cut off, and the editor opens it instead.
/// </summary>
public sealed class RouteStore
{
    public const string FolderName = "routes";
    private const string AutosaveSuffix = ".autosave";
    private readonly Log _log;

    public RouteStore(string folder, Log log)
    {
        Folder = folder;
        _log = log;
    }

    /// <summary>The routes of <paramref name="engine"/>'s player, beside its preferences.</summary>
    public static RouteStore Of(GameEngine engine) => engine.Service(e =>
        new RouteStore(Path.Combine(Path.GetDirectoryName(e.Prefs.FilePath ?? "") is { Length: > 0 } dir ? dir : Path.GetTempPath(), FolderName), e.Log));

    public string Folder { get; }

    public static string LevelKeyOf(string id) => $"custom:{id}";
    public static string BestTimeKey(string id) => $"Custom Best {id}";

    public string PathOf(string id) => Path.Combine(Folder, id + RouteFile.Extension);
    private string AutosavePathOf(string id) => Path.Combine(Folder, id + AutosaveSuffix + RouteFile.Extension);

    /// <summary>Every route that reads, newest first; a file that does not read is logged and left where it is.</summary>
    public List<RouteEntry> List()
    {
        var list = new List<RouteEntry>();
        if (!Directory.Exists(Folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(Folder, "*" + RouteFile.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warning($"routes: {Folder} cannot be listed ({e.Message})"); return list; }
        foreach (var file in files)
        {
            var id = Path.GetFileNameWithoutExtension(file);
            if (id.EndsWith(AutosaveSuffix, StringComparison.Ordinal) || !IsId(id)) continue;
            if (!RouteFile.TryLoad(file, strict: false, out var route, out var error))
            {
                _log.Warning($"routes: {error}; the file is left as it is and not listed");
                continue;
            }
            list.Add(new RouteEntry(id, route!.Name, route.RouteLength, File.Exists(AutosavePathOf(id)), File.GetLastWriteTimeUtc(file)));
        }
        return list.OrderByDescending(r => r.Saved).ThenBy(r => r.Id, StringComparer.Ordinal).ToList();
    }

    /// <summary>The route as last saved, or its recovery copy when a hard stop left one (<paramref name="recovered"/>).</summary>
    public LevelContent? Open(string id, out bool recovered, out string error)
    {
        recovered = false;
        if (!IsId(id)) { error = $"'{id}' is not a route"; return null; }
        var copy = AutosavePathOf(id);
        if (File.Exists(copy))
        {
            if (RouteFile.TryLoad(copy, strict: false, out var saved, out var copyError))
            {
                recovered = true;
                error = "";
                return saved;
            }
            _log.Warning($"routes: the recovery copy {copyError}; opening the route as last saved");
        }
        return RouteFile.TryLoad(PathOf(id), strict: false, out var route, out error) ? route : null;
    }

    /// <summary>A new id, free in the folder: route-1, route-2, …</summary>
    public string NewId()
    {
        for (var n = 1; ; n++)
        {
            var id = "route-" + n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(PathOf(id)) && !File.Exists(AutosavePathOf(id))) return id;
        }
    }

    /// <summary>Writes the route and drops its recovery copy. False (logged) when the disk refuses; the old file is then untouched.</summary>
    public bool Save(string id, LevelContent route)
    {
        if (!Write(PathOf(id), RouteFile.Write(route))) return false;
        TryDelete(AutosavePathOf(id));
        return true;
    }

    /// <summary>Keeps unsaved changes in the recovery copy.</summary>
    public bool Autosave(string id, LevelContent route) => Write(AutosavePathOf(id), RouteFile.Write(route));

    /// <summary>Forgets unsaved changes.</summary>
    public void DropAutosave(string id) => TryDelete(AutosavePathOf(id));

    public string? Duplicate(string id)
    {
        if (Open(id, out _, out _) is not { } route) return null;
        var copy = NewId();
        var name = route.Name.Length + 7 > RouteFile.MaxNameLength ? route.Name[..(RouteFile.MaxNameLength - 7)] : route.Name;
        return Save(copy, route with { Name = name + " (copy)" }) ? copy : null;
    }

    public bool Rename(string id, string name)
    {
        name = name.Trim();
        if (name.Length == 0 || RouteFile.TryLoad(PathOf(id), strict: false, out var route, out _) is false) return false;
        return Save(id, route! with { Name = name.Length > RouteFile.MaxNameLength ? name[..RouteFile.MaxNameLength] : name });
    }

    public bool Delete(string id)
    {
        if (!IsId(id)) return false;
        TryDelete(AutosavePathOf(id));
        return TryDelete(PathOf(id));
    }

    /// <summary>
    /// Copies a route file from anywhere into the routes as a new route. A file that does not read is refused with
    /// its reason and nothing is written.
    /// </summary>
    public string? Import(string path, out string error)
    {
        if (!RouteFile.TryLoad(path, strict: false, out var route, out error)) return null;
        var id = NewId();
        if (Save(id, route!)) return id;
        error = $"{Path.GetFileName(path)}: could not be written into {Folder}";
        return null;
    }

    /// <summary>Writes the route as a file anywhere, for sharing.</summary>
    public bool Export(string id, string path, out string error)
    {
        error = "";
        if (Open(id, out _, out error) is not { } route) return false;
        if (Write(Path.GetFullPath(path), RouteFile.Write(route))) return true;
        error = $"{path}: could not be written";
        return false;
    }

    /// <summary>Ids are ours (route-N, letters, digits and dashes), so no name from a file or a list ever leaves the folder.</summary>
    private static bool IsId(string id) => id.Length is > 0 and <= 64 && id.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-');

    private bool Write(string path, string text)
    {
        var dir = Path.GetDirectoryName(path)!;
        var tmp = $"{path}.tmp-{Environment.ProcessId}";
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            Preferences.FolderSync.Flush(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"routes: {path} could not be written ({e.Message})");
            TryDelete(tmp);
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
