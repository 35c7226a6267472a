using System.Reflection;
using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game;

/// <summary>
/// Names the build a replay was recorded by: a hash of the module version ids of the game, the engine
/// and the physics library. The builds are deterministic and the game's content files are embedded in
/// its assembly, so the id changes exactly when the code or the content that decides a run changes.
/// </summary>
public static class BuildId
{
    private static readonly Lazy<string> s_current = new(Compute);

    public static string Current => s_current.Value;

    private static string Compute()
    {
        var h = new StateHasher();
        foreach (var assembly in Assemblies())
            foreach (byte b in assembly.ManifestModule.ModuleVersionId.ToByteArray()) h.Add((uint)b);
        return StateHasher.Hex(h.Value);
    }

    private static IEnumerable<Assembly> Assemblies()
    {
        yield return typeof(GameController).Assembly;
        var engine = typeof(Runtime).Assembly;
        yield return engine;
        foreach (var name in engine.GetReferencedAssemblies())
            if (name.Name != null && name.Name.StartsWith("Aether", StringComparison.Ordinal)) yield return Assembly.Load(name);
    }
}
