/*
 * Drives the static EditorSession and checks when the autosave beside a level file is written,
 * read back and removed. A level is opened, edited and committed, then saved or closed, and what
 * the session reports is compared with the files on disk. The session's state is shared by these
 * tests, so each of them ends by closing it. One test runs headless frames instead and counts the
 * bytes they allocate.
 */
using System.Numerics;
using Brood.Editor;
using Brood.Tests.Kit;

namespace Brood.Tests.Editor;

/// <summary>Unsaved work is never lost: every edit is kept in an autosave beside the file until the file is saved.</summary>
public class EditorSessionTests
{
    [Fact]
    public void EditsSurviveAClosedEditorInTheAutosaveUntilTheLevelIsSaved()
    {
        using var folder = new TempFolder();
        string file = folder.File("mine.json");
        string autosave = file + EditorSession.AutosaveSuffix;

        EditorSession.Open(file);
        Assert.True(EditorSession.unsaved, "a new level is not on the disk yet");
        EditorSession.level!.Add(ObjectKind.Of("coin")!, new Vector2(2, 2));
        // Commit puts the edit on disk, but only in the autosave: the level file does not exist
        // before Save.
        Assert.True(EditorSession.Commit("Placed a coin."));
        string edited = EditorSession.level.Write();
        Assert.False(File.Exists(file));
        Assert.Equal(edited, File.ReadAllText(autosave));

        // The window closes without a save: the next opening has the edit back, still to be saved.
        EditorSession.Close();
        EditorSession.Open(file);
        Assert.Equal(edited, EditorSession.level!.Write());
        Assert.True(EditorSession.unsaved);
        Assert.Contains("not saved", EditorSession.status, StringComparison.Ordinal);

        Assert.True(EditorSession.Save(), EditorSession.status);
        Assert.Equal(edited, File.ReadAllText(file));
        Assert.False(File.Exists(autosave));
        Assert.False(EditorSession.unsaved);

        // An edit undone back to the saved file leaves nothing to keep.
        EditorSession.level.name = "Renamed";
        EditorSession.Commit("Renamed.");
        Assert.True(File.Exists(autosave));
        // Undo brings back the text that Save wrote, so the level counts as saved again and its
        // autosave is removed.
        Assert.True(EditorSession.Undo());
        Assert.False(EditorSession.unsaved);
        Assert.False(File.Exists(autosave));
        EditorSession.Close();
    }

    [Fact]
    public void AnAutosaveThatCantBeReadLeavesTheFileToOpen()
    {
        using var folder = new TempFolder();
        string file = folder.File("mine.json");
        EditorSession.Open(file);
        EditorSession.Save();
        // The Save above leaves a good file to fall back on; this text is not JSON, so the
        // autosave can't be parsed.
        File.WriteAllText(file + EditorSession.AutosaveSuffix, "{ not a level");

        EditorSession.Open(file);

        Assert.Equal(File.ReadAllText(file), EditorSession.level!.Write());
        Assert.False(EditorSession.unsaved);
        EditorSession.Close();
    }

    [Fact]
    public void AFrameOfTheEditorWithThePointerMovingOverTheLevelAllocatesNothing()
    {
        using var folder = new TempFolder();
        using HeadlessGame game = EditorKit.OpenEditor(folder.File("mine.json"));
        var host = game.host;
        // These frames warm the editor up, so one-time costs such as compiling methods fall before
        // the count starts.
        for (int i = 0; i < 30; i++)
        {
            host.input.MoveMouse(new Vector2(500 + i, 300 + i));
            host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            host.input.MoveMouse(new Vector2(530 + i * 3, 330 + i * 2));
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The limit leaves about 17 bytes a frame. One small object of 24 bytes in each frame
        // would make 1440 and fail.
        Assert.True(allocated < 1024, $"60 frames of the editor allocated {allocated} bytes");
        EditorSession.Close();
    }

    [Fact]
    public void ANewLevelNeverSavedIsListedInMyLevelsFromItsAutosave()
    {
        using var game = new HeadlessGame();
        string file = PlayerLevels.NewFile();
        EditorSession.Open(file);
        EditorSession.level!.name = "Half made";
        EditorSession.Commit("Renamed.");
        EditorSession.Close();

        // Save was never called, so the list has to work back from the autosave to the path of the
        // level file.
        Assert.Equal([file], PlayerLevels.Files());
        Assert.True(PlayerLevels.NeverSaved(file));
        Assert.Equal("Half made", PlayerLevels.NameOf(file));
        // The next new level takes another name, so the half-made one is not written over.
        Assert.NotEqual(file, PlayerLevels.NewFile());
    }
}
