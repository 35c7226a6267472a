using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>Keeps the shown children of a bar side by side, centred, a fixed gap apart: the
/// game-over bar loses its revive and advertisement buttons when they are not offered.</summary>
public sealed class CentredRow : Component
{
    public float _gap = 18f;
    private int _shownMask = -1;

    protected override void LateUpdate()
    {
        var t = Transform;
        int n = Math.Min(t.ChildCount, 31), mask = 0;
        for (int i = 0; i < n; i++)
            if (t.GetChild(i).SceneObject.ActiveSelf) mask |= 1 << i;
        if (mask == _shownMask) return;
        _shownMask = mask;

        float width = 0f;
        int shown = 0;
        for (int i = 0; i < n; i++)
        {
            if ((mask & (1 << i)) == 0 || t.GetChild(i).SceneObject.GetComponent<UIRect>() is not { } r) continue;
            width += r.SizeDelta.X;
            shown++;
        }
        if (shown > 1) width += _gap * (shown - 1);
        float x = -width * 0.5f;
        for (int i = 0; i < n; i++)
        {
            if ((mask & (1 << i)) == 0 || t.GetChild(i).SceneObject.GetComponent<UIRect>() is not { } r) continue;
            r.AnchoredPosition = new Vector2(x + r.SizeDelta.X * 0.5f, r.AnchoredPosition.Y);
            x += r.SizeDelta.X + _gap;
        }
    }
}
