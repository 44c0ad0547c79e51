/*
 * Runs a RouteStore over a temporary folder and checks what saving, autosaving, importing and
 * deleting leave on disk. The checks mostly read through a newly made store, so they see what
 * reached the files and not what an earlier store may remember. xUnit makes a new instance of the
 * class for each test, so every test has its own folder, deleted by Dispose.
 */
using System.Numerics;
using RivalRoads.Game.Editor;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Editor;

/// <summary>The routes folder: saving, the list, the recovery copy a hard stop leaves, and imports that change nothing when refused.</summary>
public sealed class RouteStoreTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("routes-");

    public void Dispose() => _dir.Delete(recursive: true);

    private RouteStore Store() => new(Path.Combine(_dir.FullName, RouteStore.FolderName), new Log(null));

    /// <summary>
    /// Sorted, so two listings can be compared directly, and empty when the routes folder does not
    /// exist yet.
    /// </summary>
    private string[] Files() => Directory.Exists(Store().Folder) ? Directory.GetFiles(Store().Folder).Select(f => Path.GetFileName(f)!).Order().ToArray() : [];

    [Fact]
    public void ARoute_IsSaved_Listed_Duplicated_Renamed_AndDeleted()
    {
        var store = Store();
        var id = store.NewId();
        var edits = new RouteEdits(RouteEdits.NewRoute("Hill run"));
        edits.AddPoint(new Vector2(60, 700));
        Assert.True(store.Save(id, edits.Current));
        var copy = store.Duplicate(id)!;
        // The spaces around the new name are there to be trimmed: the list below expects it
        // without them.
        Assert.True(store.Rename(copy, "  Hill run backwards "));

        var list = Store().List();
        Assert.Equal(["Hill run", "Hill run backwards"], list.Select(r => r.Name).Order());
        Assert.Equal(edits.Current.RouteLength, list.Single(r => r.Id == id).Length, 0.01f);
        Assert.NotEqual(id, copy);

        Assert.True(store.Delete(id));
        Assert.Equal([copy], Store().List().Select(r => r.Id));
        // Exactly one file may remain, so the delete has to take the route's file and leave
        // nothing beside the copy's.
        Assert.Equal([copy + ".json"], Files());
    }

    [Fact]
    public void ChangesCutOffByAHardStop_AreOpenedFromTheRecoveryCopy_UntilSaved()
    {
        var store = Store();
        var id = store.NewId();
        var edits = new RouteEdits(RouteEdits.NewRoute("Coast"));
        store.Save(id, edits.Current);
        edits.AddPoint(new Vector2(0, 900));
        // The saved route has one segment and this copy has two, so the count read after reopening
        // tells which of them was opened.
        store.Autosave(id, edits.Current);

        // A new run, as after the game was killed mid-edit.
        var reopened = Store().Open(id, out var recovered, out _)!;
        Assert.True(recovered);
        Assert.Equal(2, reopened.Segments.Length);
        Assert.True(Store().List().Single().HasRecovery);

        Store().Save(id, reopened);
        Assert.Equal(2, Store().Open(id, out recovered, out _)!.Segments.Length);
        Assert.False(recovered);
        // Saving has to clear the recovery copy as well, or a second file would show up here.
        Assert.Equal([id + ".json"], Files());
    }

    [Fact]
    public void ARefusedImport_WritesNothing_AndAGoodOneIsANewRoute()
    {
        var store = Store();
        store.Save(store.NewId(), RouteEdits.NewRoute("Mine"));
        var before = Files();
        var bad = Path.Combine(_dir.FullName, "bad.json");
        // The 500 open brackets break the file by depth, and the refusal must still name the file
        // without its folder.
        File.WriteAllText(bad, "{\"kind\":\"custom\",\"road\":{\"segments\":[" + new string('[', 500) + "]}}");
        Assert.Null(store.Import(bad, out var error));
        Assert.Contains("bad.json: is not a route file", error);
        Assert.Equal(before, Files());

        var shared = Path.Combine(_dir.FullName, "shared.json");
        Assert.True(store.Export(store.List()[0].Id, shared, out _));
        var id = store.Import(shared, out _);
        Assert.NotNull(id);
        Assert.Equal(2, Store().List().Count);
        // bad.json does exist one folder above the routes, so false here means the id was refused,
        // not that the file was missing.
        Assert.False(store.Delete("../bad"));
    }
}
