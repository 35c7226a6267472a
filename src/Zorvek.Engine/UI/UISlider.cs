using System.Numerics;

namespace Zorvek.Engine;

/// <summary>A horizontal slider, minimum on the left: the pointer goes down anywhere on the track
/// or handle and drags the value along. Draws its track, the fill up to the value and a round
/// handle.</summary>
public sealed class UISlider : UISelectable
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;
    private Vector2 _handleSize = new(28, 28);

    public UISlider() => FocusRingRoundness = 1f;

    /// <summary>Fires with the new value whenever it changes (by drag or by <see cref="Value"/>).</summary>
    public UIEvent<float> OnValueChanged { get; } = new();
    /// <summary>Fires once with the value when a press on the slider ends: the pointer comes up, or
    /// the slider is disabled or deactivated mid-drag.</summary>
    public UIEvent<float> OnRelease { get; } = new();

    public float MinValue { get => _min; set { _min = Finite(value, nameof(MinValue)); Value = _value; } }
    public float MaxValue { get => _max; set { _max = Finite(value, nameof(MaxValue)); Value = _value; } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Value = _value; } }

    /// <summary>Clamped to the range (to <see cref="MinValue"/> when the range is reversed) and
    /// rounded when <see cref="WholeNumbers"/> is set; notifies on change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0;
        set => Value = _min + (_max - _min) * Math.Clamp(Finite(value, nameof(NormalizedValue)), 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public Color BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.2f, 0.8f);
    public Color FillColor { get; set; } = new(0.35f, 0.7f, 1f);
    public Color HandleColor { get; set; } = Color.White;
    /// <summary>Track and fill corner rounding, 0..1.</summary>
    public float Roundness { get; set; } = 1;

    /// <summary>The handle's size in reference pixels; it is centred on the value's point.</summary>
    public Vector2 HandleSize
    {
        get => _handleSize;
        set => _handleSize = value.X >= 0 && value.Y >= 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "handle size must be finite and not negative");
    }

    private void Set(float value, bool notify)
    {
        Finite(value, nameof(Value));
        float v = _max >= _min ? Math.Clamp(value, _min, _max) : _min;
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // Rounding may step just outside the range when its ends are not whole.
        if (_max >= _min) v = Math.Clamp(v, _min, _max);
        if (v == _value) return;
        _value = v;
        if (notify && SceneObject != null) OnValueChanged.InvokeLogged(v, Log, this);
        else if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>How far one Left or Right key moves the value; 0 for a tenth of the range (one
    /// step for whole numbers).</summary>
    public float KeyStep { get; set; }

    internal override bool Adjust(int direction)
    {
        float step = KeyStep > 0 ? KeyStep : _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        float before = _value;
        Value = _value + direction * step;
        if (_value == before) return true; // at its end: the key is still the slider's
        OnRelease.InvokeLogged(_value, Log, this);
        return true;
    }

    /// <summary>A two-position switch (whole numbers over one step) flips; other sliders ignore it.</summary>
    internal override bool Submit()
    {
        if (!_wholeNumbers || _max - _min != 1f) return false;
        Value = _value == _min ? _max : _min;
        OnRelease.InvokeLogged(_value, Log, this);
        return true;
    }

    internal override void PointerDown(Vector2 reference) => DragTo(reference);
    internal override void PointerDrag(Vector2 reference) => DragTo(reference);
    internal override void PointerUp(Vector2 reference) => OnRelease.InvokeLogged(_value, Log, this);

    private void DragTo(Vector2 reference)
    {
        var r = WorldRect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((reference.X - r.X) / r.Width, 0f, 1f);
        Value = _min + (_max - _min) * t;
    }

    internal override void Draw(in UIDrawContext ctx)
    {
        var r = ctx.Rect;
        float round = Math.Clamp(Roundness, 0f, 1f);
        ctx.Buffer.AddRect(r, ctx.Fade(BackgroundColor), round, ctx.Rotation);
        float fillWidth = r.Width * NormalizedValue;
        if (fillWidth > 0) ctx.Buffer.AddRect(r with { Width = fillWidth }, ctx.Fade(FillColor), round, ctx.Rotation);
        ctx.Buffer.AddRect(Handle(ctx), ctx.Fade(HandleColor), 1, ctx.Rotation);
    }

    internal override RectF HitRect(in UIDrawContext ctx) => ctx.Rect.Union(Handle(ctx));

    private RectF Handle(in UIDrawContext ctx)
    {
        var r = ctx.Rect;
        float w = _handleSize.X * ctx.Scale.X, h = _handleSize.Y * ctx.Scale.Y;
        float cx = r.X + r.Width * NormalizedValue;
        return new RectF(cx - w * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private static float Finite(float v, string name) =>
        float.IsFinite(v) ? v : throw new ArgumentException($"{name} must be a finite number", name);
}
