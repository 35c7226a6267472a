namespace Zorvek.Engine;

/// <summary>The root of a UI tree: the whole window in reference units (1280×720 at 16:9; see
/// <see cref="UICanvasScale"/>).
/// Canvases draw in ascending <see cref="SortOrder"/> (equal orders in the order they were first
/// enabled), so the highest one is on top and is hit-tested first. A canvas starts a fresh tree
/// over the whole canvas even when its object has a parent.</summary>
public sealed class Canvas : Component
{
    /// <summary>Set by the UI system the first time the canvas is enabled; breaks sort-order ties.</summary>
    internal long Sequence = -1;

    public int SortOrder { get; set; }

    protected internal override void OnEnable() => Runtime.UI.AddCanvas(this);
    protected internal override void OnDisable() => Runtime.UI.RemoveCanvas(this);
}

/// <summary>Controls a whole panel: <see cref="Alpha"/> multiplies the opacity of everything on
/// and below its object (nested groups multiply), <see cref="Interactable"/> false turns off the
/// buttons, sliders and fields below, and <see cref="BlocksRaycasts"/> false lets the pointer
/// pass through to whatever lies underneath.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("alpha must be a number", nameof(value));
            _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
