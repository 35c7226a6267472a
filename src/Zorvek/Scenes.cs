using Zorvek.Engine;

namespace Zorvek;

/// <summary>Registers every scene the executable can open and names the first.</summary>
public static class Scenes
{
    public static string RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(Showcase.ShowcaseScene.Name, Showcase.ShowcaseScene.Build);
        return Showcase.ShowcaseScene.Name;
    }
}
