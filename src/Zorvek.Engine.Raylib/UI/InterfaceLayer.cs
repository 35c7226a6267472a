using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Zorvek.Engine.Raylib.UI;

/// <summary>
/// The interface kept in a window-sized texture: painted again only when the UI's draw list looks
/// different (<see cref="UISystem.DrawListVersion"/>) or the window changed size, and laid over the
/// scene every frame. It is painted with premultiplied alpha (colour blended as usual, coverage
/// accumulated), so laying it over gives the same picture as painting each command onto the scene.
/// Only the tiles that something was painted on are laid over: a HUD along the top edge costs its
/// strip of the window, not the whole window.
/// </summary>
internal sealed class InterfaceLayer : IDisposable
{
    private const int Tile = 32;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RL.RenderTexture2D _target;
    private bool _hasTarget;
    private int _paintedVersion;
    private bool _painted;
    private bool[] _used = Array.Empty<bool>();
    private int _columns, _rows;

    /// <summary>Times the interface was painted into its texture.</summary>
    public int Repaints { get; private set; }

    public void Draw(UIPainter painter, ReadOnlySpan<UIDrawCommand> commands, int version, UICanvasScale box, int width, int height)
    {
        if (!EnsureTarget(width, height))
        {
            Paint(painter, commands, box); // no texture to keep it in: paint straight onto the scene
            return;
        }
        if (!_painted || version != _paintedVersion)
        {
            BeginTextureMode(_target);
            ClearBackground(new RL.Color(0, 0, 0, 0));
            RL.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            BeginBlendMode(RL.BlendMode.CustomSeparate);
            Paint(painter, commands, box);
            EndBlendMode();
            EndTextureMode();
            MarkTiles(painter, commands, box);
            _paintedVersion = version;
            _painted = true;
            Repaints++;
        }
        BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        LayUsedTiles(width, height);
        EndBlendMode();
    }

    private void MarkTiles(UIPainter painter, ReadOnlySpan<UIDrawCommand> commands, UICanvasScale box)
    {
        Array.Clear(_used);
        float clipR = box.Width * box.Scale, clipB = box.Height * box.Scale;
        for (int i = 0; i < commands.Length; i++)
        {
            var (l, t, r, b) = painter.Bounds(in commands[i], box);
            int c0 = Math.Max(0, (int)MathF.Floor(MathF.Max(l, 0f) / Tile)), c1 = Math.Min(_columns - 1, (int)MathF.Floor(MathF.Min(r, clipR) / Tile));
            int r0 = Math.Max(0, (int)MathF.Floor(MathF.Max(t, 0f) / Tile)), r1 = Math.Min(_rows - 1, (int)MathF.Floor(MathF.Min(b, clipB) / Tile));
            for (int y = r0; y <= r1; y++)
                for (int x = c0; x <= c1; x++) _used[y * _columns + x] = true;
        }
    }

    /// <summary>One quad per run of used tiles along each row, all in one batch.</summary>
    private void LayUsedTiles(int width, int height)
    {
        var tex = _target.Texture;
        for (int y = 0; y < _rows; y++)
        {
            int top = y * Tile, h = Math.Min(Tile, height - top);
            for (int x = 0; x < _columns; x++)
            {
                if (!_used[y * _columns + x]) continue;
                int start = x;
                while (x + 1 < _columns && _used[y * _columns + x + 1]) x++;
                int left = start * Tile, w = Math.Min((x + 1) * Tile, width) - left;
                // A render texture's rows run bottom up.
                var source = new RL.Rectangle(left, height - top - h, w, -h);
                DrawTexturePro(tex, source, new RL.Rectangle(left, top, w, h), Vector2.Zero, 0, RL.Color.White);
            }
        }
    }

    /// <summary>The commands onto the frame; the canvas covers the whole window.</summary>
    public static void Paint(UIPainter painter, ReadOnlySpan<UIDrawCommand> commands, UICanvasScale box)
    {
        if (commands.Length == 0) return;
        painter.Draw(commands, box);
    }

    private bool EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        if (_hasTarget) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(width, height);
        _columns = (width + Tile - 1) / Tile;
        _rows = (height + Tile - 1) / Tile;
        _used = new bool[_columns * _rows];
        _hasTarget = _target.Id != 0;
        _painted = false;
        return _hasTarget;
    }

    public void Dispose()
    {
        if (_hasTarget) UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
