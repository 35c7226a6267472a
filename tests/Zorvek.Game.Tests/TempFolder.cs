namespace Zorvek.Game.Tests;

/// <summary>A data folder that outlives several sessions (restarts of the app) and goes at the end.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = GameSession.NewDataFolder();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
