/*
 * Starts the whole menu world on data folders in various bad states and checks what the player
 * sees and what is left on disk. Each test prepares a folder under its own temporary root, starts
 * MenuWorld on it, and reads the toast through Notice and the home screen's line through Line.
 * Progress is then changed through Prefs and flushed, so that the files can be compared with their
 * earlier bytes. The order matters: the folder must be spoiled before the world starts, and
 * anything holding it must be let go before the root is deleted.
 */
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Tests.Menus;
using Xunit;

namespace RivalRoads.Tests.Saves;

/// <summary>
/// Whenever progress will not be kept the player is told in the window, not only in the log: a toast that waits to be
/// closed and a line on the home screen while it lasts; and whatever was saved before is still there afterwards.
/// </summary>
public sealed class SaveWarningTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and cases
    /// cannot see each other's saves.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rr-save-warnings-" + Guid.NewGuid().ToString("N"));

    public SaveWarningTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// Fails if the folder is still read-only, so a test that locks it must unlock it before it
    /// ends.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Doubled braces stand for single ones: SaveWith(5) gives
    /// {"format":1,"values":{"TermsShown":{"int":1},"XP":{"int":5}}}.
    /// </summary>
    private static string SaveWith(int xp) => $"{{\"format\":1,\"values\":{{\"TermsShown\":{{\"int\":1}},\"XP\":{{\"int\":{xp}}}}}}}";

    /// <summary>
    /// Searches inactive objects as well, so the notice is found whether or not its canvas is
    /// active.
    /// </summary>
    private static SaveWarningNotice Notice(MenuWorld w) =>
        w.Engine.FindIncludingInactive(SaveWarningNotice.CanvasName)!.GetComponent<SaveWarningNotice>()!;

    private static SaveWarningLine Line(MenuWorld w) => w.Engine.FindObjectOfType<SaveWarningLine>()!;

    /// <summary>
    /// These strings are matched in three switches below. A new state that damages the save falls
    /// into their default arms; one that blocks saving needs an arm in each.
    /// </summary>
    public static TheoryData<string> FolderStates => ["second copy", "read-only", "unwritable", "unreadable save", "oversized save", "save with a bad entry"];

    [Theory]
    [MemberData(nameof(FolderStates))]
    public void EachFolderState_IsShownInTheWindow_AndWhatWasSavedIsKept(string state)
    {
        var folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(folder);
        var save = Path.Combine(folder, Preferences.FileName);
        File.WriteAllText(save, SaveWith(1234));
        // Whatever keeps the folder in its bad state while the world runs; it stays null for
        // states that are just files on disk.
        IDisposable? held = null;
        switch (state)
        {
            case "second copy":
                held = new Preferences(save, new Log(null)); // the copy already running
                break;
            case "read-only":
                // Must come after the good save is written, since nothing can be written to the
                // folder from here on.
                held = new ReadOnlyFolder(folder);
                break;
            case "unwritable":
                // A plain file where the data folder should be made.
                File.WriteAllText(Path.Combine(_root, "blocker"), "");
                // No folder can be made beneath a plain file, so this path can never come to
                // exist; there is no save to read either, and XP starts at 0.
                folder = Path.Combine(_root, "blocker", "data");
                save = Path.Combine(folder, Preferences.FileName);
                break;
            case "unreadable save":
                // Cut short: three braces are opened before the number and only one is closed, so
                // the text is not valid JSON.
                File.WriteAllText(save, "{\"format\":1,\"values\":{\"XP\":{\"int\":1234}");
                break;
            case "oversized save":
                // One byte over the limit. FileMode.Create empties the good save first, and
                // SetLength sets the size without any content being written.
                using (var fs = new FileStream(save, FileMode.Create)) fs.SetLength(Preferences.MaxFileBytes + 1);
                break;
            case "save with a bad entry":
                // Valid JSON in which only XP is wrong, holding text where a number belongs; this
                // separates a partly readable save from one that cannot be read at all.
                File.WriteAllText(save, "{\"format\":1,\"values\":{\"TermsShown\":{\"int\":1},\"XP\":{\"int\":\"lots\"},\"Levels Unlocked\":{\"int\":3}}}");
                break;
        }
        // Taken before the world starts, as starting may move the save aside. It is null only for
        // "unwritable", where there is no file.
        var before = File.Exists(save) ? File.ReadAllBytes(save) : null;
        string? kept;
        try
        {
            using var w = MenuWorld.Start(dataDirectory: folder);
            var toast = Notice(w).Toast;
            var message = toast.Label!.Value;
            // Copied out now because it is needed after the world has been disposed.
            kept = w.Prefs.MovedAsidePath;
            Assert.True(toast.IsShowing, $"no warning shows for a {state}");
            // The phrase in the toast, the XP at the start and the beginning of the home screen's
            // line. A blocked but readable save still loads its 1234; a damaged one starts from 0.
            // The last arm serves both the unreadable and the oversized save.
            var (phrase, xpAtStart, line) = state switch
            {
                "second copy" => ("Another copy of Rival Roads is already running", 1234, "Not saving"),
                "read-only" => ($"the data folder {folder} is read-only", 1234, "Not saving"),
                "unwritable" => ("Your progress is not being saved", 0, "Not saving"),
                "save with a bad entry" => ($"Part of your save could not be read (\"XP\"); that part starts afresh. The whole file is kept as {Path.GetFileName(kept)}", 0,
                    "Part of your old save could not be read"),
                _ => ($"It is kept as {Path.GetFileName(kept)} in {folder}", 0, "Your old save could not be read"),
            };
            Assert.Contains(phrase, message);
            Assert.Equal(xpAtStart, w.Prefs.GetInt("XP"));
            Assert.True(Line(w).IsShowing);
            Assert.StartsWith(line, Line(w).Text);

            // The toast stays until it is closed; the home screen's line stays while the trouble lasts.
            w.Host.StepSeconds(20);
            Assert.True(toast.IsShowing);
            w.Press(SaveWarningNotice.ToastName + "Dismiss");
            Assert.False(toast.IsShowing);
            Assert.True(Line(w).IsShowing);

            // Progress made during the trouble: 1234 becomes 1734 in memory where saving is
            // blocked, and 0 becomes 500 where the old save was set aside. The flush tries to
            // write it at once.
            w.Prefs.SetInt("XP", w.Prefs.GetInt("XP") + 500);
            w.Prefs.FlushIfDirty();
        }
        finally
        {
            // Runs after the world has been disposed, and also when an assertion fails; otherwise
            // a read-only folder would stay locked and could not be deleted.
            held?.Dispose();
        }

        switch (state)
        {
            case "second copy" or "read-only":
                // Byte for byte the same, so the 1734 never reached the file.
                Assert.Equal(before, File.ReadAllBytes(save));
                break;
            case "unwritable":
                Assert.True(File.Exists(Path.Combine(_root, "blocker")));
                Assert.False(Directory.Exists(folder));
                break;
            default:
                // The bad save is kept as it was, and the progress made since is saved beside it.
                Assert.NotNull(kept);
                // The file set aside must match the damaged one exactly, while the new save under
                // the usual name holds the 500 earned since.
                Assert.Equal(before, File.ReadAllBytes(kept!));
                Assert.Contains("\"int\": 500", File.ReadAllText(save));
                break;
        }
    }

    // The keyboard and the gamepad reach the toast's buttons as they reach a dialog's: the focus starts on OK, moves to
    // the offer beside it, presses it, and Esc or B closes the toast and gives the focus back to the screen.
    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void TheToast_IsWorkedByTheKeyboardOrTheGamepadAlone(string device)
    {
        var folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), "{ broken");
        using var w = MenuWorld.Start(dataDirectory: folder);
        var toast = Notice(w).Toast;
        // Sends the same step through the device under test, then runs two frames so that the
        // press has taken effect before the next assertion.
        void Use(Key key, GamepadButton button)
        {
            if (device == "keyboard") w.Host.Input.Tap(key);
            else w.Host.Input.Tap(button);
            w.Host.Step(2);
        }
        // No key has been pressed yet, so the toast must have taken the focus by itself.
        Assert.Equal(SaveWarningNotice.ToastName + "Dismiss", w.Engine.Ui.Focused?.Name);
        Use(Key.Right, GamepadButton.DpadRight);
        Assert.Equal(SaveWarningNotice.RetryButtonName, w.Engine.Ui.Focused?.Name);
        Use(Key.Enter, GamepadButton.A);
        // Asking for another try leaves a marker file beside the save, which is how the wish can
        // outlast this run; the toast stays open after it.
        Assert.True(File.Exists(Path.Combine(folder, Preferences.FileName + ".retry")));
        Assert.True(toast.IsShowing);
        Use(Key.Escape, GamepadButton.B);
        Assert.False(toast.IsShowing);
        Assert.Equal("PlayButton", w.Engine.Ui.Focused?.Name);
        // The press that closed the toast must not also act on the screen behind it, so the main
        // menu is still there.
        Assert.True(w.Active("MainMenuScreen"));
    }

    [Fact]
    public void InALevel_TheWarningLeavesTheKeysToTheCar_AndTakesTheFocusBackInTheMenu()
    {
        var folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(folder);
        var save = Path.Combine(folder, Preferences.FileName);
        File.WriteAllText(save, SaveWith(0));
        // Holds the save as a running first copy. Being declared before the world it is disposed
        // after it, so the warning's cause lasts for the whole test.
        using var first = new Preferences(save, new Log(null));
        using var w = MenuWorld.Start(dataDirectory: folder);
        var toast = Notice(w).Toast;
        Assert.Same(toast.Scope, w.Engine.Ui.ActiveScope);

        // The way from the home screen through career, level and environment to the start of the
        // race, one button after another.
        foreach (var b in new[] { "PlayButton", "CareerButton", "Level1Button", "ForestButton", "selectButton" }) w.Press(b);
        Assert.True(w.Host.RunUntil(() => w.Scene == "Level1", 5));
        w.Host.StepSeconds(1);
        Assert.True(toast.IsShowing);
        // The toast is still on show while driving but must not own the keys, or steering and
        // pausing would go to its buttons.
        Assert.NotSame(toast.Scope, w.Engine.Ui.ActiveScope);
        Assert.False(toast.TakesFocus);

        // Paused, the level stands still: the keys can close the warning, and then go back to the pause.
        w.Host.Input.Tap(GamepadButton.Back);
        w.Host.StepSeconds(0.8);
        // Pausing hands the keys to the toast first; Enter closes it, and only then does the focus
        // land on the pause screen's Resume button.
        Assert.Same(toast.Scope, w.Engine.Ui.ActiveScope);
        w.Host.Input.Tap(Key.Enter);
        w.Host.Step(2);
        Assert.False(toast.IsShowing);
        Assert.Equal("ResumeButton", w.Engine.Ui.Focused?.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASaveMovedAside_IsTriedAgainAtTheNextStart_WhenThePlayerAsks(bool fixedMeanwhile)
    {
        var folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(folder);
        var save = Path.Combine(folder, Preferences.FileName);
        File.WriteAllText(save, "{ broken");
        string kept;
        // The first run sits in a block of its own so that it has let go of the folder before the
        // file is edited and the second run starts.
        using (var w = MenuWorld.Start(dataDirectory: folder))
        {
            kept = w.Prefs.MovedAsidePath!;
            // Progress made after the old save went aside; 300 marks it apart from the 9000 of the
            // repaired save.
            w.Prefs.SetInt("XP", 300);
            w.Prefs.FlushIfDirty();
            w.Press(SaveWarningNotice.RetryButtonName);
            Assert.Contains("will be tried again at the next start", Notice(w).Toast.Label!.Value);
            // The offer disappears once taken, so it cannot be pressed twice.
            Assert.False(w.Active(SaveWarningNotice.RetryButtonName));
        }
        // Repairs the file under the name it was set aside with, as a player or helper might
        // between two starts.
        if (fixedMeanwhile) File.WriteAllText(kept, SaveWith(9000));

        using (var w = MenuWorld.Start(dataDirectory: folder))
        {
            if (fixedMeanwhile)
            {
                // The repaired save is in force again, with no warning, and its set-aside copy is
                // gone because it has become the save once more.
                Assert.Equal(9000, w.Prefs.GetInt("XP"));
                Assert.Empty(w.Prefs.Warnings);
                Assert.False(Notice(w).Toast.IsShowing);
                Assert.False(Line(w).IsShowing);
                Assert.False(File.Exists(kept));
                // The progress made while the old save was aside is not thrown away either.
                var since = Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".before-retry-*"));
                Assert.Contains("\"int\": 300", File.ReadAllText(since));
            }
            else
            {
                // Still unreadable, so the retry changes nothing: the 300 stays in use, the broken
                // file keeps its content, and the player is warned again with its name.
                Assert.Equal(300, w.Prefs.GetInt("XP"));
                Assert.Equal("{ broken", File.ReadAllText(kept));
                Assert.Contains(Path.GetFileName(kept), Notice(w).Toast.Label!.Value);
                Assert.True(Notice(w).Toast.IsShowing);
            }
        }
    }
}
