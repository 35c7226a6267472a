using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The pause panel's layout: a blue card with the two volume rows (icon, caption, slider),
/// a big resume button and the way back to the main menu under it. The card slides up, the rows pop
/// in, the buttons follow.</summary>
public static class PauseView
{
    private static readonly Vector2 CardSize = new(580f, 520f);
    private const float MusicY = 72f, SoundY = 154f, ResumeY = 276f, MenuY = 380f;

    public static UIPause Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelBuilder.PanelRoot(rt, parent, "Pause");
        var view = root.AddComponent<UIPause>();
        view._panel = panel;

        var (card, body, _) = PanelBuilder.Card(rt, panel.Transform, fixer, "Card", CardSize, UiPalette.Blue,
            IconTextures.PauseIcon, UiTextKey.Paused);
        view._UIAnimations.Add(PanelBuilder.MovingPart(card, new Vector2(0f, 60f)));

        var music = VolumeRow(rt, body, fixer, MusicY, IconTextures.MusicIcon, UiTextKey.Music, out var musicSlider);
        musicSlider.OnValueChanged.AddListener(_ => view.OnMusicVolChanged());
        musicSlider.OnRelease.AddListener(_ => view.OnMusicBarPointerUp());
        view._musicSlider = musicSlider;
        view._UIAnimations.Add(PanelBuilder.PoppingPart(music));

        var sound = VolumeRow(rt, body, fixer, SoundY, IconTextures.SoundIcon, UiTextKey.Sound, out var soundSlider);
        soundSlider.OnValueChanged.AddListener(_ => view.OnSoundFxVolChanged());
        soundSlider.OnRelease.AddListener(_ => view.OnSoundFxBarPointerUp());
        view._soundFxSlider = soundSlider;
        view._UIAnimations.Add(PanelBuilder.PoppingPart(sound));

        view._resumeBttn = PanelBuilder.Button(rt, body, fixer, "Resume", PanelBuilder.TopCentre, new Vector2(0f, ResumeY), new Vector2(400f, 88f),
            UiPalette.Blue, view.OnResume, IconTextures.PlayIcon, UiTextKey.Resume, fontSize: 36f);
        Recentre(view._resumeBttn, ResumeY);
        view._UIAnimations.Add(PanelBuilder.PoppingPart(view._resumeBttn.SceneObject));

        view._gotoMainMenu = PanelBuilder.Button(rt, body, fixer, "MainMenu", PanelBuilder.TopCentre, new Vector2(0f, MenuY), new Vector2(280f, 64f),
            UiPalette.Slate, view.OnRestart, IconTextures.HomeIcon, UiTextKey.MainMenu, fontSize: 26f);
        Recentre(view._gotoMainMenu, MenuY);
        view._UIAnimations.Add(PanelBuilder.MovingPart(view._gotoMainMenu.SceneObject, new Vector2(0f, 30f)));

        // Under the card, which key does what: the back key here leaves the run.
        var keys = PanelBuilder.Rect(rt, card.Transform, "Keys", PanelBuilder.BottomCentre, PanelBuilder.TopCentre, new Vector2(0f, 22f), new Vector2(CardSize.X, 46f));
        PanelBuilder.Image(keys, new Color(0f, 0f, 0f, 0.45f), 1f).RaycastTarget = false;
        view._resumeKeyTxt = PanelBuilder.Label(rt, keys.Transform, "Resume", PanelBuilder.Centre, new Vector2(-CardSize.X * 0.25f, 0f), new Vector2(CardSize.X * 0.5f - 20f, 40f), 24f);
        view._leaveKeyTxt = PanelBuilder.Label(rt, keys.Transform, "Leave", PanelBuilder.Centre, new Vector2(CardSize.X * 0.25f, 0f), new Vector2(CardSize.X * 0.5f - 20f, 40f), 24f);
        return view;
    }

    // A row of the volumes: the icon on a blue disc, its caption, and the 0..1 slider at the right.
    private static SceneObject VolumeRow(Runtime rt, Transform body, FontFixer fixer, float y, Texture2D icon, UiTextKey caption, out UISlider slider)
    {
        var row = PanelBuilder.Rect(rt, body, caption.ToString() + "Row", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, y), new Vector2(500f, 66f));
        PanelBuilder.Image(row, UiPalette.CardInset, 0.5f).RaycastTarget = false;
        var disc = PanelBuilder.At(rt, row.Transform, "Disc", PanelBuilder.Left, new Vector2(10f, 0f), new Vector2(50f, 50f));
        PanelBuilder.Image(disc, PanelBuilder.Darker(UiPalette.Blue, 0.7f), 1f).RaycastTarget = false;
        PanelBuilder.Icon(rt, disc.Transform, icon, PanelBuilder.Centre, Vector2.Zero, 34f);
        PanelBuilder.Caption(rt, row.Transform, fixer, caption, PanelBuilder.Left, new Vector2(72f, 0f), new Vector2(140f, 50f), 28f);
        slider = PanelBuilder.Slider(rt, row.Transform, "Slider", PanelBuilder.Right, new Vector2(-30f, 0f), new Vector2(250f, 14f), UiPalette.Blue);
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return row;
    }

    // PanelBuilder places a top-anchored rect by its top edge; the buttons here are placed by their centre
    // so that their pop grows from the middle.
    private static void Recentre(UIButton button, float y)
    {
        var rect = button.SceneObject.GetComponent<UIRect>()!;
        rect.Pivot = PanelBuilder.Centre;
        rect.AnchoredPosition = new Vector2(0f, y);
    }
}
