/*
 * Reads level text into an EditorLevel, edits it in memory and compares what Write gives back,
 * mostly character by character. The game's own level files must come back exactly, while a small
 * odd level shows which parts of the layout are tidied and which text is kept. One theory runs
 * each kind of edit through an EditHistory, and the last test hands an edited level to
 * LevelFormat, the game's reader. The tests write nothing to disk, and LevelsFolder and LevelFiles
 * also serve LevelChecksTests.
 */
using System.Numerics;
using Brood.Editor;
using Brood.Scenes;
using Brood.Tools;

namespace Brood.Tests.Editor;

/// <summary>Level files through the editor's reader and writer, and the editor's edits undone and redone.</summary>
public class LevelSourceTests
{
    /// <summary>
    /// The search starts from the folder the tests run in. If it finds no content folder,
    /// Path.Combine throws on the null.
    /// </summary>
    internal static string LevelsFolder => Path.Combine(ToolContext.FindContent(AppContext.BaseDirectory)!, "levels");

    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        // Sorting keeps the cases in the same order whatever the file system returns. Only names
        // are passed on, and the tests join them to LevelsFolder again.
        foreach (string f in Directory.GetFiles(LevelsFolder, "*.json").Order()) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void EveryLevelFileComesBackUnchanged(string file)
    {
        string text = File.ReadAllText(Path.Combine(LevelsFolder, file));

        EditorLevel level = EditorLevel.Read(text, file);

        // The comparison is exact, so a level file edited by hand must keep the writer's own
        // spacing and line breaks, or this fails.
        Assert.Equal(text, level.Write());
        // And the file the writer gives is the level the game reads.
        Assert.Equal(LevelFormat.Parse(text, file).objects.Count, LevelFormat.Parse(level.Write(), file).objects.Count);
    }

    const string Odd = """
        {
          // above the name
          "name": "Odd", /* after the name */
          "world": 99, "index": 0,
          "future": { "a": [1.50, 2] },
          "tiles": [
            // the far row
            "00",
            "#0"
          ],
          "objects": [
            { "type": "hen", "at": [0, 0] },
            // a kind the editor does not know yet
            { "type": "seesaw", "at": [1, 1], "pivot": 0.25, "with": { "tilt": 30.0 }, "facing": 90 }
          ],
          "wiring": [ ]
        }
        """;

    [Fact]
    public void UnknownMembersAndTypesAndCommentsStayAsTheyWere()
    {
        EditorLevel level = EditorLevel.Read(Odd, "odd");
        string written = level.Write();

        // The writer gives each top-level member its own line, so "world" and "index" are split
        // and the comment behind the name moves to a line below it.
        Assert.Contains("  // above the name\n  \"name\": \"Odd\",\n  /* after the name */\n  \"world\": 99,\n  \"index\": 0,\n", written);
        Assert.Contains("\"future\": { \"a\": [1.50, 2] }", written);
        Assert.Contains("    // the far row\n    \"00\"", written);
        Assert.Contains("    // a kind the editor does not know yet\n    { \"type\": \"seesaw\"", written);
        Assert.Contains("\"wiring\": []", written);
        // The first write may change the layout, but writing its result again must change nothing.
        Assert.Equal(written, EditorLevel.Read(written, "odd").Write());

        // The unknown object moves and turns like any other; its own keys keep their text and place.
        LevelEntry seesaw = level.objects[1];
        // From [1, 1] the move gives [2, 0.5], and the turn takes facing from 90 to 180. The 30.0
        // keeps its decimal, which reading and reformatting the number could lose.
        EditorLevel.MoveBy(seesaw, new Vector2(1, -0.5f));
        EditorLevel.Turn(seesaw, 90);
        Assert.Contains("{ \"type\": \"seesaw\", \"at\": [2, 0.5], \"pivot\": 0.25, \"with\": { \"tilt\": 30.0 }, \"facing\": 180 }", level.Write());
        level.Delete([seesaw]);
        Assert.DoesNotContain("seesaw", level.Write());
    }

    [Fact]
    public void PaintingBeyondTheNearOrLeftEdgeGrowsTheMapWithoutMovingAnythingOnIt()
    {
        EditorLevel level = EditorLevel.Read(Odd, "odd");

        // The last string in tiles is the row at y 0, so this adds a column on the left and a row
        // at the end, filled with '.' around the new '2'. Old coordinates all go up by one: the
        // hen at [0, 0] becomes [1, 1], and so does the '#' under her.
        level.SetTile(-1, -1, '2');

        Assert.Equal([".00", ".#0", "2.."], level.source.tiles);
        Assert.Equal(new Vector2(1, 1), EditorLevel.PositionOf(level.objects[0]));
        Assert.Equal('#', level.Tile(1, 1));
    }

    /// <summary>Each kind of edit, made on world 1's caged level; undoing it gives back the file before and redoing it the
    /// file after, byte for byte.</summary>
    public static TheoryData<string> Edits() => new() { "paint", "raise", "hole", "place", "cage", "move", "turn", "delete", "tune", "wire", "paste", "rename", "target", "pair", "tags" };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EachEditIsUndoneAndRedoneToTheSameFile(string edit)
    {
        string before = File.ReadAllText(Path.Combine(LevelsFolder, "w1-l4.json"));
        EditorLevel level = EditorLevel.Read(before, "w1-l4");
        // The history starts from written text, which equals the file only because level files
        // come back unchanged. That lets Undo be compared with the file itself.
        var history = new EditHistory(level.Write());
        LevelEntry cage = level.objects.Find(o => EditorLevel.TypeOf(o) == "cage")!;
        switch (edit)
        {
            case "paint": level.SetTile(2, 2, '4'); break;
            // This is arithmetic on the character: a '3' would become a '4'.
            case "raise": level.SetTile(0, 0, (char)(level.Tile(0, 0) + 1)); break;
            case "hole": level.SetTile(3, 3, '.'); break;
            case "place": level.Add(ObjectKind.Of("coin")!, new Vector2(2, 2)); break;
            case "cage": level.Add(ObjectKind.Of("cage")!, new Vector2(8, 3)); break;
            case "move": EditorLevel.MoveBy(cage, new Vector2(0.5f, 1)); break;
            case "turn": EditorLevel.Turn(cage, 90); break;
            case "delete": level.Delete([cage]); break;
            case "tune": EditorLevel.SetValue(level.Add(ObjectKind.Of("cart")!, new Vector2(9, 16)), ObjectKind.Of("cart")!.tuning[0], 4.2f); break;
            case "wire": level.Wire(level.Add(ObjectKind.Of("timer")!, Vector2.Zero), level.Add(ObjectKind.Of("bridge")!, new Vector2(4, 10))); break;
            case "paste": level.Paste([cage, level.PrisonerOf(cage)!], new Vector2(3, 3)); break;
            // A JSON writer may escape some of these characters, so the final read and write also
            // checks that the name survives.
            case "rename": level.name = "Kéys & «cages»"; break;
            case "target": level.ToggleTarget(level.Add(ObjectKind.Of("button")!, new Vector2(1, 9)), level.Add(ObjectKind.Of("bridge")!, new Vector2(4, 10))); break;
            case "pair": level.LinkGates(level.Add(ObjectKind.Of("gate")!, new Vector2(1, 1)), level.Add(ObjectKind.Of("gate")!, new Vector2(8, 8)), oneWay: false); break;
            case "tags":
                LevelEntry relay = level.Add(ObjectKind.Of("relay")!, new Vector2(2, 2));
                Tuning[] t = ObjectKind.Of("relay")!.tuning;
                EditorLevel.SetValue(relay, t.First(x => x.member == "with.specificColliders"), 1f);
                EditorLevel.SetValue(relay, t.First(x => x.label == "Counts chicks"), 1f);
                EditorLevel.SetValue(relay, t.First(x => x.label == "Counts the hen"), 1f);
                // Each tag switch adds or removes one entry in the same list. Chicks go in, the
                // hen goes in, chicks come out, and only "Player" is left.
                EditorLevel.SetValue(relay, t.First(x => x.label == "Counts chicks"), 0f);
                Assert.Contains("\"with\": { \"specificColliders\": true, \"collidersTags\": [\"Player\"] }", level.Write());
                break;
        }
        string after = level.Write();
        // An edit listed in Edits without a case in the switch changes nothing and is caught here.
        Assert.NotEqual(before, after);
        // Some cases change the level several times, but only the final text is recorded, so a
        // single Undo must take all of it back. The history holds text alone and leaves the level
        // object as edited.
        Assert.True(history.Record(after));

        Assert.Equal(before, history.Undo());
        Assert.Equal(after, history.Redo());
        Assert.Null(history.Redo());
        // What an edit writes is a level file the reader takes back as it is.
        Assert.Equal(after, EditorLevel.Read(after, "edited").Write());
    }

    [Fact]
    public void EditsKeepTheLevelPlayableWhereTheyShould()
    {
        EditorLevel level = EditorLevel.New("Mine");
        // Adding a cage also brings a chick, which PrisonerOf finds for the paste below.
        LevelEntry cage = level.Add(ObjectKind.Of("cage")!, new Vector2(2, 2));
        level.Add(ObjectKind.Of("hen")!, new Vector2(5, 5));
        List<LevelEntry> copies = level.Paste([cage, level.PrisonerOf(cage)!], new Vector2(6, 2));
        // The tuning's upper limit is 10, so 12 is stored as 10. The dotted member name puts the
        // value under "x" inside "with".
        EditorLevel.SetValue(cage, new Tuning("with.x", "x", TuningKind.Number, 0, 10, 0.5f), 12f);

        LevelFile file = LevelFormat.ParseUnchecked(level.Write(), "mine");
        Assert.Single(file.objects, o => o.type == "hen");
        Assert.Equal(new[] { 5f, 5f }, file.objects.Single(o => o.type == "hen").at);
        // The pasted cage holds the pasted chick, not the first one.
        LevelObject pasted = file.objects.Single(o => o.type == "cage" && o.id != "cage");
        Assert.Equal(EditorLevel.IdOf(copies[1]), pasted.prisoner);
        Assert.Equal(10f, file.objects.Single(o => o.id == "cage").with!["x"].GetSingle());
        // Only problems that mention a cage fail the test; Check may list others.
        Assert.DoesNotContain(LevelFormat.Check(file), p => p.Contains("cage"));
    }
}
