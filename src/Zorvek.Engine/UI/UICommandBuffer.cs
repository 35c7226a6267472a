namespace Zorvek.Engine;

/// <summary>A reusable, growing array of draw commands: cleared each frame, grown only when a frame
/// needs more than any before it. It keeps a copy of the last list that differed, so a frame can
/// tell whether anything visible changed (<see cref="ChangedSinceLast"/>).</summary>
internal sealed class UICommandBuffer
{
    private UIDrawCommand[] _items;
    private UIDrawCommand[] _kept;
    private int[] _keptTextureVersions;
    private int _keptCount = -1;

    public UICommandBuffer(int capacity)
    {
        _items = new UIDrawCommand[capacity];
        _kept = new UIDrawCommand[capacity];
        _keptTextureVersions = new int[capacity];
    }

    public int Count { get; private set; }
    public ReadOnlySpan<UIDrawCommand> Span => new(_items, 0, Count);

    public void Clear()
    {
        // Drop references to textures and strings so they can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Whether this list looks different in the window from the one kept last time (any
    /// command's kind, rect, colour, text, size, alignment, rotation, thickness, texture or texture
    /// content), and if so keeps this one. A plain filled rect counts by the window pixels it covers
    /// (<see cref="UICanvasScale.SnapToPixels"/>, as backends fill it), so a bar growing by a fraction
    /// of a pixel is no change until it covers one more.</summary>
    public bool ChangedSinceLast(UICanvasScale box)
    {
        if (Count == _keptCount)
        {
            bool same = true;
            for (int i = 0; i < Count && same; i++)
                same = SameLook(in _items[i], in _kept[i], box) && (_items[i].Texture?.Version ?? 0) == _keptTextureVersions[i];
            if (same) return false;
        }
        if (_kept.Length < _items.Length)
        {
            _kept = new UIDrawCommand[_items.Length];
            _keptTextureVersions = new int[_items.Length];
        }
        Array.Clear(_kept, 0, Math.Max(_keptCount, 0));
        Array.Copy(_items, _kept, Count);
        for (int i = 0; i < Count; i++) _keptTextureVersions[i] = _items[i].Texture?.Version ?? 0;
        _keptCount = Count;
        return true;
    }

    private static bool SameLook(in UIDrawCommand a, in UIDrawCommand b, UICanvasScale box) =>
        a.Kind == b.Kind && SameArea(in a, in b, box) && a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Align == b.Align
        && a.Rotation == b.Rotation && a.Thickness == b.Thickness;

    private static bool SameArea(in UIDrawCommand a, in UIDrawCommand b, UICanvasScale box)
    {
        if (a.Rect == b.Rect) return true;
        if (a.Kind != UIDrawKind.Rect || a.Rotation != 0f || b.Rotation != 0f) return false;
        return box.SnapToPixels(a.Rect) == box.SnapToPixels(b.Rect);
    }

    public void Add(in UIDrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    public void AddRect(RectF rect, Color color, float roundness = 0, float rotation = 0)
    {
        if (color.A <= 0) return;
        Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = rect, Color = color, Thickness = roundness, Rotation = rotation });
    }

    /// <summary>A rounded outline, <paramref name="thickness"/> reference pixels wide, inside the rect.</summary>
    public void AddRoundedOutline(RectF rect, Color color, float roundness, float thickness, float rotation = 0)
    {
        if (color.A <= 0 || thickness <= 0) return;
        Add(new UIDrawCommand { Kind = UIDrawKind.RoundedOutline, Rect = rect, Color = color, Thickness = thickness, Roundness = roundness, Rotation = rotation });
    }

    public void AddText(RectF lineBox, string text, float fontSize, Color color, TextAlign align, float rotation = 0)
    {
        if (color.A <= 0 || text.Length == 0) return;
        Add(new UIDrawCommand { Kind = UIDrawKind.Text, Rect = lineBox, Text = text, FontSize = fontSize, Color = color, Align = align, Rotation = rotation });
    }
}
