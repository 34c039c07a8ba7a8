using Brood.Core;
using Brood.Data;
using Brood.Scenes;
using Brood.Shop;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tools;

/// <summary>
/// The game's scenes built on the headless host for the tools to read: a level's food, chicks, coins and gems,
/// the shop's items. Each scene is read as soon as it has loaded, before its first frame, so no level logic runs
/// and nothing is eaten, freed or bought. The run keeps a data folder of its own, so the player's saves are
/// neither read nor written; it is removed when the census is disposed. A line for each scene loaded goes to the
/// output, and the game's warnings and errors meanwhile go to the errors.
/// </summary>
public sealed class ContentCensus : IDisposable
{
    readonly HeadlessHost host;
    readonly string dataFolder;
    readonly string previousDataFolder = Application.persistentDataPath;
    readonly TextWriter output;
    readonly WriterSink sink;
    bool disposed;

    public ContentCensus(TextWriter output, TextWriter errors)
    {
        this.output = output;
        host = new HeadlessHost();
        dataFolder = Directory.CreateTempSubdirectory("brood-tools-").FullName;
        Application.persistentDataPath = dataFolder;
        sink = new WriterSink(errors);
        Log.AddSink(sink);
        GameScenes.RegisterAll();
    }

    /// <summary>Builds the level scene and counts the active objects tagged "Food", "Chick", "Coin" and "Gem".</summary>
    public LevelCount CountLevel(string name, LevelFile level)
    {
        try
        {
            host.LoadScene(name, _ => LevelBuilder.Build(level));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever stops a level from building, the author needs to know which file it was.
            throw new InvalidDataException($"Level {name} could not be built: {(e is CallbackException ? e.InnerException ?? e : e).Message}", e);
        }
        SceneLoaded();
        return new LevelCount(
            GameObject.FindGameObjectsWithTag("Food").Length,
            GameObject.FindGameObjectsWithTag("Chick").Length,
            GameObject.FindGameObjectsWithTag("Coin").Length,
            GameObject.FindGameObjectsWithTag("Gem").Length);
    }

    /// <summary>Builds the shop scene and makes a catalog of the items of its active shop item components, in the
    /// order in which the engine finds them.</summary>
    public Catalog ShopCatalog()
    {
        host.LoadScene(SceneIndices.Shop);
        SceneLoaded();
        var catalog = new Catalog();
        foreach (ShopItem shopItem in NestObject.FindObjectsOfType<ShopItem>())
        {
            Item item = shopItem.item;
            catalog.AddItem(new Item(item.id, item.price, item.type, item.path));
        }
        return catalog;
    }

    void SceneLoaded() => output.WriteLine("Scene loaded: " + SceneManager.GetActiveScene().name);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.RemoveSink(sink);
        host.Dispose();
        Application.persistentDataPath = previousDataFolder;
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }
    }

    /// <summary>Passes the game's warnings and errors on, so that a fault in a scene is not lost.</summary>
    sealed class WriterSink(TextWriter writer) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.level != LogLevel.Info) writer.WriteLine($"{entry.level}: {entry.message}");
        }
    }
}
