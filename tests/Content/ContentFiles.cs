using System.Text.Json.Nodes;
using RivalRoads.Game.Level.Content;

namespace RivalRoads.Tests.Content;

/// <summary>
/// The game's own content files as the tests' build copies them, and throwaway content folders holding one of them
/// edited, to show what a broken file does.
/// </summary>
internal sealed class ContentFiles : IDisposable
{
    private ContentFiles(string root) => Root = root;

    public string Root { get; }

    public static string Shipped(string relative) => Path.Combine(GameContent.Root, relative);

    /// <summary>A content folder holding a copy of <paramref name="relative"/> as <paramref name="edit"/> leaves it.</summary>
    public static ContentFiles WithEdited(string relative, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(File.ReadAllText(Shipped(relative)))!;
        edit(node);
        return WithText(relative, node.ToJsonString());
    }

    /// <summary>A whole content folder, the shipped files with <paramref name="relative"/> replaced by <paramref name="text"/>.</summary>
    public static ContentFiles AllWithText(string relative, string text)
    {
        var root = Path.Combine(Path.GetTempPath(), "rival-roads-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(GameContent.Root, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(GameContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.WriteAllText(Path.Combine(root, relative), text);
        return new ContentFiles(root);
    }

    /// <summary>A whole content folder, the shipped files with <paramref name="relative"/> as <paramref name="edit"/> leaves it.</summary>
    public static ContentFiles AllWithEdited(string relative, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(File.ReadAllText(Shipped(relative)))!;
        edit(node);
        return AllWithText(relative, node.ToJsonString());
    }

    public static ContentFiles WithText(string relative, string text)
    {
        var root = Path.Combine(Path.GetTempPath(), "rival-roads-content-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return new ContentFiles(root);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
