using System.Reflection;
using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Engine.Storage;
using Zorvek.Game.Authoring;

namespace Zorvek.Game;

/// <summary>
/// Names the build a replay was recorded by: a hash of the module version ids of the game, the engine
/// and the physics library, and of the content files the game reads at start (their names and
/// texts; the READMEs, which decide nothing, left out). The builds are deterministic, so the id
/// changes exactly when the code or the content that decides a run changes.
/// </summary>
public static class BuildId
{
    private static readonly Lazy<string> s_current = new(Compute);

    public static string Current => s_current.Value;

    private static string Compute() => With(GameContent.Folder);

    /// <summary>The id of this code with the content of <paramref name="content"/>.</summary>
    public static string With(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var h = new StateHasher();
        foreach (var assembly in Assemblies())
            foreach (byte b in assembly.ManifestModule.ModuleVersionId.ToByteArray()) h.Add((uint)b);
        foreach (var name in content.Everything())
        {
            if (name == "README.md" || name.EndsWith("/README.md", StringComparison.Ordinal)) continue;
            Add(ref h, name);
            // A checkout with Windows line ends holds the same content.
            Add(ref h, content.Read(name).Replace("\r\n", "\n", StringComparison.Ordinal));
        }
        return StateHasher.Hex(h.Value);
    }

    private static void Add(ref StateHasher h, string text)
    {
        h.Add((uint)text.Length);
        foreach (char c in text) h.Add((uint)c);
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
