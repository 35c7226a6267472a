using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Content.Track;

/// <summary>The start group until the chunk stream lays the track: a floor of blocks with a step to
/// jump, a wall to double-jump, a gap over a fall zone and a wall at the end.</summary>
public static class StartCourse
{
    public static SceneObject Build(Runtime rt)
    {
        var group = rt.CreateObject("StartGroup");
        var tile = ProceduralTextures.EdgedTile("start-block", 32, Color.FromHex("#E8CF98"), Color.FromHex("#C7A86A"), rim: 2);
        var mat = new Material("start-block") { MainTexture = tile };
        var dark = new Material("start-block-dark") { MainTexture = tile, Color = Color.FromHex("#D9C7A8") };
        BlockBuilder.Build(rt, group.Transform, "floor-a", -12, -2, 62, 2, mat);
        BlockBuilder.Build(rt, group.Transform, "step", 24, 0, 6, 1, dark);
        BlockBuilder.Build(rt, group.Transform, "wall", 38, 0, 2, 2, dark);
        BlockBuilder.Fall(rt, group.Transform, 50, -8, 4, 5);
        BlockBuilder.Build(rt, group.Transform, "floor-b", 54, -2, 36, 2, mat);
        BlockBuilder.Build(rt, group.Transform, "end-wall", 88, 0, 2, 6, dark);
        return group;
    }
}
