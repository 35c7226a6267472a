/*
 * Builds a billboard from four scaled boxes under one unscaled parent object, sized and placed
 * from the entry and exit x of its stretch, with materials shared between boards.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Track;

/// <summary>The billboard of an advertisement stretch: a wide board on two posts behind the track,
/// facing the camera's wide swing.</summary>
public static class BillboardBuilder
{
    private static readonly Material s_post = new("billboard-post") { Color = Color.FromHex("#5A5F6B") };
    private static readonly Material s_frame = new("billboard-frame") { Color = Color.FromHex("#2B2F3A") };

    /// <summary>The board's poster: a bright sunset of stripes, lit from within.</summary>
    public static readonly Material DefaultFace = new("billboard-face", ShaderKind.Unlit)
    {
        MainTexture = ProceduralTextures.VerticalGradient("billboard-poster", 8, 64, Color.FromHex("#FF4F8B"), Color.FromHex("#FFC94F")),
    };

    public static SceneObject Build(Runtime rt, Transform parent, float entryX, float exitX, Material face)
    {
        var board = rt.CreateObject("billboard", parent);
        // Takes 70% of the stretch but at least 6 units: entry 10 and exit 30 give 14, while a
        // stretch under about 8.6 gets the minimum.
        float width = MathF.Max(6f, (exitX - entryX) * 0.7f);
        board.Transform.LocalPosition = new Vector3((entryX + exitX) * 0.5f + 2f, 0f, -5f);
        // Posts rise from 0 to 4.4, overlapping the frame's lower edge at 4.05 so no gap shows.
        Part(rt, board.Transform, new Vector3(-width * 0.35f, 2.2f, 0f), new Vector3(0.35f, 4.4f, 0.35f), s_post);
        Part(rt, board.Transform, new Vector3(width * 0.35f, 2.2f, 0f), new Vector3(0.35f, 4.4f, 0.35f), s_post);
        Part(rt, board.Transform, new Vector3(0f, 6.2f, -0.05f), new Vector3(width + 0.5f, 4.3f, 0.3f), s_frame);
        // The face's back meets the frame's front at z 0.1, so it stands proud, leaving a 0.25
        // border all round.
        Part(rt, board.Transform, new Vector3(0f, 6.2f, 0.15f), new Vector3(width, 3.8f, 0.1f), face);
        return board;
    }

    /// <summary>
    /// Adds no collider, so the board is scenery only.
    /// </summary>
    private static void Part(Runtime rt, Transform parent, Vector3 at, Vector3 size, Material material)
    {
        var o = rt.CreateObject("part", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { SharedMaterial = material });
    }
}
