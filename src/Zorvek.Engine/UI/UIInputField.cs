using System.Numerics;
using System.Text;

namespace Zorvek.Engine;

/// <summary>
/// A one-line text field. A click focuses it and puts the caret at the nearest character; typed
/// characters go in at the caret, Backspace/Delete remove, Left/Right/Home/End move the caret.
/// Enter, or a click anywhere else, ends the edit. The field draws its text (or the placeholder
/// when empty) and a blinking caret; put a <see cref="UIImage"/> on the same object for a
/// background. Text is shown as stored, not shaped.
/// </summary>
public sealed class UIInputField : UISelectable
{
    private string _text = string.Empty;
    private int _caret;
    private int _limit;
    private float _fontSize = 24;
    private double _blinkFrom;
    private readonly StringBuilder _edit = new();

    // Caret measurement, redone only when the text, caret or size changes.
    private string? _measuredText;
    private int _measuredCaret = -1;
    private float _measuredSize;
    private float _caretOffset;
    private float _textWidth;

    /// <summary>Fires with the new text after each change.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();
    /// <summary>Fires with the text when editing ends (Enter, a click elsewhere, <see cref="Blur"/>).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text; cut to <see cref="CharacterLimit"/>, null reads back as empty.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "character limit must be 0 (none) or more");
            _limit = value;
            SetText(_text, notify: true);
        }
    }

    /// <summary>Caret index in the text, 0..Text.Length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); RestartBlink(); }
    }

    public bool IsFocused { get; internal set; }

    public string Placeholder { get; set; } = string.Empty;
    public Color PlaceholderColor { get; set; } = new(1, 1, 1, 0.45f);
    public Color TextColor { get; set; } = Color.White;
    public Color CaretColor { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Left;
    /// <summary>Space between the rect's sides and the text, reference pixels.</summary>
    public float Padding { get; set; } = 10;
    public float CaretWidth { get; set; } = 2;
    /// <summary>Seconds the caret stays shown, then hidden.</summary>
    public float CaretBlinkHalfPeriod { get; set; } = 0.53f;

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be positive");
    }

    /// <summary>Takes the keyboard (ending another field's edit).</summary>
    public void Focus()
    {
        if (!IsActiveAndEnabled) return;
        Runtime.UI.SetFocus(this);
    }

    /// <summary>Ends the edit and lets go of the keyboard.</summary>
    public void Blur()
    {
        if (IsFocused) Runtime.UI.SetFocus(null);
    }

    internal void GainFocus()
    {
        IsFocused = true;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        RestartBlink();
    }

    internal void LoseFocus(bool endEdit)
    {
        IsFocused = false;
        if (endEdit) OnEndEdit.InvokeLogged(_text, Log, this);
    }

    internal override void PointerDown(Vector2 reference)
    {
        if (!IsFocused) Runtime.UI.SetFocus(this);
        CaretPosition = CaretIndexAt(reference.X);
    }

    /// <summary>Applies this frame's typing and editing keys.</summary>
    internal void ProcessKeys(InputState input)
    {
        var typed = input.TypedBuffer;
        if (typed.Length == 0 && !AnyEditKey(input)) return;
        _edit.Clear().Append(_text);
        int caret = _caret;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            if (_limit > 0 && _edit.Length + (pair ? 2 : 1) > _limit) break;
            _edit.Insert(caret++, c);
            if (pair) _edit.Insert(caret++, typed[++i]);
        }
        if (input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            int n = PairBefore(_edit, caret) ? 2 : 1;
            _edit.Remove(caret - n, n);
            caret -= n;
        }
        if (input.GetKeyDown(Key.Delete) && caret < _edit.Length)
            _edit.Remove(caret, PairAt(_edit, caret) ? 2 : 1);
        if (input.GetKeyDown(Key.Left) && caret > 0) caret -= PairBefore(_edit, caret) ? 2 : 1;
        if (input.GetKeyDown(Key.Right) && caret < _edit.Length) caret += PairAt(_edit, caret) ? 2 : 1;
        if (input.GetKeyDown(Key.Home)) caret = 0;
        if (input.GetKeyDown(Key.End)) caret = _edit.Length;

        if (!Matches(_edit, _text))
        {
            _text = _edit.ToString();
            OnValueChanged.InvokeLogged(_text, Log, this);
        }
        if (caret != _caret) { _caret = Math.Clamp(caret, 0, _text.Length); RestartBlink(); }
        if (input.GetKeyDown(Key.Enter)) Blur();
    }

    internal override void Draw(in UIDrawContext ctx)
    {
        var inner = ctx.Rect.Inflate(-Padding * ctx.Scale.X, 0);
        float size = _fontSize * ctx.Scale.Y;
        var line = UILabel.LineBox(inner, size);
        if (_text.Length > 0) ctx.Buffer.AddText(line, _text, size, ctx.Fade(TextColor), Align, ctx.Rotation);
        else if (Placeholder.Length > 0) ctx.Buffer.AddText(line, Placeholder, size, ctx.Fade(PlaceholderColor), Align, ctx.Rotation);

        if (!IsFocused || !CaretVisible(ctx.Time)) return;
        Measure();
        float start = Align switch
        {
            TextAlign.Center => inner.Center.X - _textWidth * ctx.Scale.X * 0.5f,
            TextAlign.Right => inner.Right - _textWidth * ctx.Scale.X,
            _ => inner.X,
        };
        float w = CaretWidth * ctx.Scale.X;
        float x = start + _caretOffset * ctx.Scale.X;
        ctx.Buffer.AddRect(new RectF(x - w * 0.5f, line.Y, w, line.Height), ctx.Fade(CaretColor), 0, ctx.Rotation);
    }

    private bool CaretVisible(double now)
    {
        float half = CaretBlinkHalfPeriod;
        if (half <= 0) return true;
        return (now - _blinkFrom) % (2.0 * half) < half;
    }

    private void RestartBlink()
    {
        if (SceneObject != null) _blinkFrom = Time.UnscaledTime;
    }

    private void Measure()
    {
        if (ReferenceEquals(_measuredText, _text) && _measuredCaret == _caret && _measuredSize == _fontSize) return;
        var measure = Runtime.Host.MeasureText;
        _textWidth = _text.Length == 0 ? 0 : measure(_text, _fontSize);
        _caretOffset = _caret == 0 ? 0 : _caret == _text.Length ? _textWidth : measure(_text.Substring(0, _caret), _fontSize);
        _measuredText = _text;
        _measuredCaret = _caret;
        _measuredSize = _fontSize;
    }

    /// <summary>The caret index nearest a reference x (measures prefixes; runs on clicks only).</summary>
    private int CaretIndexAt(float x)
    {
        if (_text.Length == 0) return 0;
        float scale = WorldScale.X;
        var measure = Runtime.Host.MeasureText;
        var inner = WorldRect.Inflate(-Padding * scale, 0);
        float full = measure(_text, _fontSize) * scale;
        float start = Align switch
        {
            TextAlign.Center => inner.Center.X - full * 0.5f,
            TextAlign.Right => inner.Right - full,
            _ => inner.X,
        };
        int best = 0;
        float bestDistance = MathF.Abs(x - start);
        for (int i = 1; i <= _text.Length; i++)
        {
            if (i < _text.Length && char.IsLowSurrogate(_text[i])) continue;
            float at = start + (i == _text.Length ? full : measure(_text.Substring(0, i), _fontSize) * scale);
            float d = MathF.Abs(x - at);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return best;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (_limit > 0 && value.Length > _limit)
        {
            int cut = _limit;
            if (char.IsLowSurrogate(value[cut])) cut--; // keep pairs whole
            value = value.Substring(0, cut);
        }
        _caret = Math.Min(_caret, value.Length);
        if (value == _text) return;
        _text = value;
        if (!notify) return;
        if (SceneObject != null) OnValueChanged.InvokeLogged(_text, Log, this);
        else OnValueChanged.Invoke(_text);
    }

    private static bool AnyEditKey(InputState input) =>
        input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)
        || input.GetKeyDown(Key.Home) || input.GetKeyDown(Key.End) || input.GetKeyDown(Key.Enter);

    private static bool PairBefore(StringBuilder s, int i) => i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2]);
    private static bool PairAt(StringBuilder s, int i) => i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]);

    private static bool Matches(StringBuilder s, string text)
    {
        if (s.Length != text.Length) return false;
        for (int i = 0; i < text.Length; i++) if (s[i] != text[i]) return false;
        return true;
    }
}
