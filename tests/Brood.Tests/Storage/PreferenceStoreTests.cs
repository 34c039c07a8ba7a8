/*
 * Checks that PreferenceStore keeps typed values in memory, writes them on Save and reads them
 * back in a new store on the same path. The failure tests put a damaged file, a folder or a broken
 * link at that path. In those cases the store reports through the error callback instead of
 * throwing, and it can still save later once the path allows it.
 */
using Brood.Storage;
using Brood.Tests.Kit;

namespace Brood.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void SavedKeysComeBackWithTheirKinds()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("last_world_entered", 2);
        store.SetFloat("MusicVolume", 0.35f);
        store.SetString("consent_status", "Accepted");
        // A key holds one kind at a time. Setting a string drops the earlier number, so GetInt
        // below gives its default of 7.
        store.SetInt("replaced", 1);
        store.SetString("replaced", "now text");
        store.SetInt("gone", 5);
        store.DeleteKey("gone");
        store.Save();

        var reopened = new PreferenceStore(path);

        Assert.Equal(2, reopened.GetInt("last_world_entered"));
        Assert.Equal(0.35f, reopened.GetFloat("MusicVolume"));
        Assert.Equal("Accepted", reopened.GetString("consent_status"));
        Assert.Equal("now text", reopened.GetString("replaced"));
        Assert.Equal(7, reopened.GetInt("replaced", 7));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(-1, reopened.GetInt("missing", -1));
        // Saving must leave no temporary file beside the preferences.
        Assert.Equal(["prefs.json"], folder.Names());
    }

    [Fact]
    public void NothingReachesTheFileBeforeSave()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.File("prefs.json"));
        store.SetInt("a", 1);

        Assert.Empty(folder.Names());
        // A second store reads only the file, so it shows what was really written and not what the
        // first store holds in memory.
        Assert.False(new PreferenceStore(folder.File("prefs.json")).HasKey("a"));
    }

    /// <summary>
    /// The cases are text that is not JSON, a root that is not an object, a value of the wrong kind
    /// and an unknown section. One bad part is enough for the whole file to be set aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"int":{"a":"text"}}""")]
    [InlineData("""{"colour":{}}""")]
    public void DamagedFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, content);
        var errors = new List<string>();

        var store = new PreferenceStore(path, errors.Add);

        Assert.False(store.HasKey("a"));
        var error = Assert.Single(errors);
        Assert.Contains(path, error);
        var moved = Assert.Single(folder.Names());
        Assert.StartsWith("prefs.json.corrupt-", moved);
        Assert.Equal(content, File.ReadAllText(folder.File(moved)));

        // Once the damaged file has been moved, the path is free and the same store can save
        // normally.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndKeepsTheValuesForTheNextSave()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var errors = new List<string>();
        var store = new PreferenceStore(path, errors.Add);
        // Made after the store was opened, so loading meets no obstacle and only the write fails.
        // The file inside keeps the folder from being replaced.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "in the way"), "");

        store.SetInt("last_world_entered", 2);
        store.Save();

        Assert.Contains(path, Assert.Single(errors));
        // Save returned without throwing and the value is still in memory, so the second Save can
        // write it without another SetInt.
        Assert.Equal(2, store.GetInt("last_world_entered"));

        Directory.Delete(path, recursive: true);
        store.Save();
        Assert.Equal(2, new PreferenceStore(path).GetInt("last_world_entered"));
    }

    [Fact]
    public void AnUnreadableFileIsLoggedAndTheStoreStartsEmpty()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // A link to nothing exists as a file but cannot be read (permissions do not stop a test run as root).
        File.CreateSymbolicLink(path, folder.File("gone.json"));
        var errors = new List<string>();

        var store = new PreferenceStore(path, errors.Add);

        Assert.False(store.HasKey("a"));
        Assert.Contains(path, Assert.Single(errors));
        // A broken link does not bar the store from saving later, unlike the stuck file in
        // SafeFileTests.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
    }
}
