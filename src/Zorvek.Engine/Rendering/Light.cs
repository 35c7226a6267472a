namespace Zorvek.Engine;

/// <summary>A directional light shining along its transform's −Z (the sun).</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => Runtime.Registry<DirectionalLight>().Add(this);
    protected internal override void OnDisable() => Runtime.Registry<DirectionalLight>().Remove(this);
}

/// <summary>Scene-wide look: sky material, ambient light, fog. One per runtime (<see cref="Runtime.Render"/>).</summary>
public sealed class RenderSettings
{
    /// <summary>A material with <see cref="ShaderKind.Sky"/>; null clears to the camera colour.</summary>
    public Material? Skybox { get; set; }
    public Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.6f, 0.7f, 0.8f);
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 120f;
    /// <summary>Draw a sun disc in the sky at the main light's direction.</summary>
    public bool SunDisc { get; set; } = true;
}
