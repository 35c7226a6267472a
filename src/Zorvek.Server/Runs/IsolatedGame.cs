using System.Reflection;
using System.Runtime.Loader;
using Zorvek.Game;

namespace Zorvek.Server.Runs;

/// <summary>
/// The game's simulation loaded apart, for one verifier worker: the game, the engine and the physics
/// library come into an assembly load context of their own, so their process-wide state (the game's
/// managers, the engine's clock, the physics settings) is this worker's alone — not the other
/// workers', and not the live game's when the server runs inside it. Only bytes and text cross.
/// </summary>
public sealed class IsolatedGame
{
    private readonly Func<byte[], CancellationToken, string> _verify, _verifyWithGhost;

    public IsolatedGame(string name)
    {
        var context = new GameLoadContext(name, Path.GetDirectoryName(typeof(ReplayCheck).Assembly.Location)!);
        var game = context.LoadFromAssemblyName(typeof(ReplayCheck).Assembly.GetName());
        var check = game.GetType(typeof(ReplayCheck).FullName!, throwOnError: true)!;
        Type[] parameters = [typeof(byte[]), typeof(CancellationToken)];
        _verify = check.GetMethod(nameof(ReplayCheck.Verify), BindingFlags.Public | BindingFlags.Static, parameters)!
            .CreateDelegate<Func<byte[], CancellationToken, string>>();
        _verifyWithGhost = check.GetMethod(nameof(ReplayCheck.VerifyWithGhost), BindingFlags.Public | BindingFlags.Static, parameters)!
            .CreateDelegate<Func<byte[], CancellationToken, string>>();
    }

    /// <summary>Plays the replay through; the JSON of <see cref="ReplayCheck.Verify"/>.</summary>
    public string Verify(byte[] replay, CancellationToken cancel) => _verify(replay, cancel);

    /// <summary>Plays the replay through recording its ghost track; the JSON of <see cref="ReplayCheck.VerifyWithGhost"/>.</summary>
    public string VerifyWithGhost(byte[] replay, CancellationToken cancel) => _verifyWithGhost(replay, cancel);

    private sealed class GameLoadContext(string name, string folder) : AssemblyLoadContext(name)
    {
        // The game's own assemblies and the physics: each context has its own copy. Everything
        // else (the framework, hashing) is the process's.
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            string? simple = assemblyName.Name;
            if (simple == null || !(simple.StartsWith("Zorvek.", StringComparison.Ordinal) || simple.StartsWith("Aether", StringComparison.Ordinal))) return null;
            string path = Path.Combine(folder, simple + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
