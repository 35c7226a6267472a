using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Turns the texts of a panel's fixed labels into displayable Persian once, when it
/// wakes. Labels given a key take their text from the label table and follow the label-language
/// setting; the others are shaped as they stand.</summary>
public sealed class FontFixer : Component
{
    public List<UILabel> _textList = [];
    private readonly List<UiTextKey?> _keys = [];
    private readonly Action _relabel;
    private bool _awake;

    public FontFixer() => _relabel = Relabel;

    /// <summary>Adds a label whose text is the table's entry for <paramref name="key"/>.</summary>
    public UILabel Add(UILabel label, UiTextKey key)
    {
        _textList.Add(label);
        while (_keys.Count < _textList.Count - 1) _keys.Add(null);
        _keys.Add(key);
        // A fixer that is already awake shapes what it is given at once.
        label.Text = _awake ? PersianShaper.Shape(UiText.Get(key)) : UiText.Get(key);
        return label;
    }

    protected override void Awake()
    {
        for (int i = 0; i < _textList.Count; i++)
        {
            var label = _textList[i];
            if (label == null) continue;
            label.Text = PersianShaper.Shape(KeyOf(i) is { } key ? UiText.Get(key) : label.Text);
        }
        UiText.LanguageChanged += _relabel;
        _awake = true;
    }

    protected override void OnDestroy() => UiText.LanguageChanged -= _relabel;

    private UiTextKey? KeyOf(int i) => i < _keys.Count ? _keys[i] : null;

    // Only the keyed labels can follow a change of language: the others were shaped in place.
    private void Relabel()
    {
        for (int i = 0; i < _textList.Count; i++)
            if (KeyOf(i) is { } key && _textList[i] != null) _textList[i].Text = PersianShaper.Shape(UiText.Get(key));
    }
}
