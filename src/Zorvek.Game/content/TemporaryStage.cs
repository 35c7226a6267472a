/*
 * Overwrites the runtime's skybox, ambient light and fog, then creates one directional light; a
 * second call to Build would add another Sun object on top of the first.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Content;

/// <summary>Sun and sky until the themes are built.</summary>
public static class TemporaryStage
{
    public static void Build(Runtime rt)
    {
        var sky = new Material("stage-sky", ShaderKind.Sky);
        sky.SetColor("_SkyTint", Color.FromHex("#86B8F0"));
        sky.SetColor("_GroundColor", Color.FromHex("#C9B48A"));
        sky.SetFloat("_AtmosphereThickness", 0.9f);
        sky.SetFloat("_Exposure", 1.3f);
        sky.SetFloat("_SunSize", 0.04f);
        rt.Render.Skybox = sky;
        rt.Render.AmbientLight = new Color(0.45f, 0.46f, 0.5f);
        rt.Render.Fog = true;
        rt.Render.FogColor = Color.FromHex("#BFD6EE");
        // Fog sets in at a distance of 30 and is full at 110, so FogStart has to stay below
        // FogEnd.
        rt.Render.FogStart = 30;
        rt.Render.FogEnd = 110;

        var sun = rt.CreateObject("Sun");
        sun.Transform.LocalRotation = Transform.FromEuler(new Vector3(-45, 35, 0));
        sun.AddComponent(new DirectionalLight { Color = Color.FromHex("#FFF1DA"), Intensity = 1.1f });
    }
}
