/*
 * Update toggles the panel and gathers frame times, and OnGUI draws the text last built. Unscaled
 * time keeps the refresh going when the game clock is slowed or stopped.
 */
using System.Globalization;
using Zorvek.Engine;

namespace Zorvek.Showcase;

/// <summary>F1 shows the debug overlay: frame time, objects, live particles and the game clock.
/// The text is rebuilt twice a second, not every frame.</summary>
public sealed class ShowcaseOverlay : Component
{
    private const float RefreshSeconds = 0.5f;
    /// <summary>
    /// Works out at x 896, y 600: 24 units in from the right and bottom of a 1280x720 area.
    /// </summary>
    private static readonly RectF Panel = new(1280 - 24 - 360, 720 - 24 - 96, 360, 96);
    private bool _visible;
    /// <summary>
    /// Starts full so that the first visible frame builds the text at once instead of showing an
    /// empty panel.
    /// </summary>
    private float _sinceRefresh = RefreshSeconds;
    private float _accumulated;
    private int _frames;
    private string _text = string.Empty;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1)) _visible = !_visible;
        // Hidden frames are not counted, so the average covers visible ones only: 30 frames over
        // 0.5 s read 16.7 ms.
        if (!_visible) return;
        _accumulated += Time.UnscaledDeltaTime;
        _frames++;
        _sinceRefresh += Time.UnscaledDeltaTime;
        if (_sinceRefresh < RefreshSeconds) return;
        int particles = 0;
        var systems = Runtime.Registry<ParticleSystem>();
        for (int i = 0; i < systems.Count; i++) particles += systems[i].Particles.Length;
        _text = string.Create(CultureInfo.InvariantCulture,
            $"{_accumulated * 1000f / Math.Max(1, _frames):0.0} ms/frame\n{Runtime.Objects.Count} objects, {particles} particles\ngame clock {Time.TimeSeconds:0.0} s, scale {Time.TimeScale:0.##}");
        _sinceRefresh = 0;
        _accumulated = 0;
        _frames = 0;
    }

    protected override void OnGUI(DebugOverlay gui)
    {
        if (!_visible) return;
        gui.Box(Panel, new Color(0, 0, 0, 0.6f));
        gui.Label(new RectF(Panel.X + 12, Panel.Y + 10, Panel.Width - 24, Panel.Height - 20), _text, 18, Color.White);
    }
}
