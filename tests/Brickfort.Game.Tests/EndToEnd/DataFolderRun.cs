using Brickfort.Desktop;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>
/// Runs over a temporary data folder of their own, removed afterwards. Every start of the program in a
/// test makes its services anew over the same folder, so a later start reads what an earlier one stored.
/// </summary>
public abstract class DataFolderRun : IDisposable
{
    readonly int _seed;

    protected DataFolderRun(string name, int seed)
    {
        Dir = Path.Combine(Path.GetTempPath(), "brickfort-" + name + "-" + Guid.NewGuid().ToString("N"));
        _seed = seed;
    }

    protected string Dir { get; }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>The services one start of the program makes over the data folder, logging to memory.</summary>
    protected GameServices Services() => GameServices.CreateForDataDir(Dir, seed: _seed, log: new LogService(LogTargets.Memory));

    /// <summary>The whole game from the boot scene, stepped until the loader has opened the game scene.</summary>
    protected static SceneHost Boot(GameServices services)
    {
        var host = new SceneHost(services, SceneList.Create());
        host.LoadScene(SceneList.Boot);
        host.Step(SceneDriver.Frame); // the loader asks for the game scene
        host.Step(SceneDriver.Frame);
        Assert.Equal(SceneList.Game, host.CurrentNumber);
        host.Current!.RethrowExceptions = true;
        return host;
    }

    /// <summary>A later start through the desktop's session, with no input, two frames on so every first frame has run.</summary>
    private protected static GameSession StartAgain(GameServices services)
    {
        var session = new GameSession(services, fixedStep: true);
        session.Start();
        session.Step();
        session.Step();
        return session;
    }
}
