using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The splash the start scene opens with, put up on its own before the scene is built, so a
/// window can show the game's opening look the moment it opens and keep it while the scene is built.
/// The scene's own splash takes its place: this one goes with the objects the load replaces.</summary>
public static class OpeningLook
{
    public const string Name = "OpeningSplash";

    public static void Put(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var root = rt.CreateObject(Name);
        CoverViews.Splash(rt, root.Transform);
    }
}
