using System.Numerics;

namespace Zorvek.Engine.Tests.UI;

/// <summary>A runtime with a window of a given size, helpers to build UI trees in reference pixels,
/// and a pointer driven the way a host drives it (set input, tick, clear).</summary>
internal sealed class UIScene
{
    public UIScene(int width = 1280, int height = 720)
    {
        Rt = new Runtime();
        Rt.Screen.Width = width;
        Rt.Screen.Height = height;
    }

    public Runtime Rt { get; }
    public UISystem UI => Rt.UI;

    public SceneObject Canvas(int sortOrder = 0, string name = "canvas")
    {
        var o = Rt.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An object whose rect's top-left corner is at (x, y) of its parent's top-left.</summary>
    public SceneObject Node(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = Rt.CreateObject(name, parent.Transform);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    public UIButton Button(SceneObject parent, string name, float x, float y, float w, float h, List<string> clicks)
    {
        var o = Node(parent, name, x, y, w, h);
        o.AddComponent<UIImage>();
        var b = o.AddComponent<UIButton>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public void Frame()
    {
        Rt.Tick(1 / 60f);
        Rt.Input.ClearFrame();
    }

    public void Press(Vector2 screen) { Rt.Input.SetMouse(screen, held: true, pressed: true, released: false); Frame(); }
    public void Drag(Vector2 screen) { Rt.Input.SetMouse(screen, held: true, pressed: false, released: false); Frame(); }
    public void Release(Vector2 screen) { Rt.Input.SetMouse(screen, held: false, pressed: false, released: true); Frame(); }
    public void Hover(Vector2 screen) { Rt.Input.SetMouse(screen, held: false, pressed: false, released: false); Frame(); }
    public void Click(Vector2 screen) { Press(screen); Release(screen); }

    /// <summary>Screen pixels (bottom-left origin) of a reference point, for the 1280×720 window
    /// only, where the two spaces differ by the y flip alone.</summary>
    public Vector2 At(float x, float y)
    {
        Assert.True(Rt.Screen.Width == 1280 && Rt.Screen.Height == 720, "At() assumes a 1280×720 window");
        return new Vector2(x, 720 - y);
    }

    public void Type(string text)
    {
        foreach (var c in text) Rt.Input.Type(c);
        Frame();
    }

    public void Key(Key key)
    {
        Rt.Input.PressKey(key);
        Frame();
        Rt.Input.ReleaseKey(key);
    }

    public List<UIDrawCommand> Draw()
    {
        UI.BuildDrawList();
        return new List<UIDrawCommand>(UI.DrawList.ToArray());
    }
}
