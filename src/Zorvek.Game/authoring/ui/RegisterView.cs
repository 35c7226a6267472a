/*
 * Builds the scene objects of two panels and returns each panel's view component with its controls
 * already assigned and its buttons wired. Build and BuildVerify do not call each other but follow
 * the same path: create the root, add the view to it, then make the card, the form and the button
 * bar, adding each to the view's animation list as it is built. Both get their text boxes from
 * Field and store the result on the view. The class holds only fixed sizes and offsets, so each
 * call produces a separate panel. What happens on register or verify is left to the view's own
 * handlers.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The registration panels' layouts. Registration: an orange card with the figure
/// medallion, two lines on what registering gives, the name field (a figure at its left, the rules
/// under it, the rule a refused name broke under those in coral) and a bar with back and register.
/// The mobile-number field is built but kept hidden. Verification: the same card, smaller, with the
/// code field and the verify button.</summary>
public static class RegisterView
{
    private static readonly Vector2 CardSize = new(820f, 500f);
    private static readonly Vector2 VerifyCardSize = new(760f, 420f);
    /// <summary>
    /// Shared by the text fields of both panels; the width also sets that of the two rule lines, so
    /// a change here moves their wrapping too.
    /// </summary>
    private static readonly Vector2 FieldSize = new(580f, 68f);
    /// <summary>
    /// Offsets grow downwards from the top of the card's body. The form starts at zero there, so
    /// values used inside it and BarY, used outside it, are on one scale.
    /// </summary>
    private const float HintY = 34f, Hint2Y = 68f, FieldY = 150f, RulesY = 206f, RuleTxtY = 246f, BarY = 350f;
    private const int MaxTyped = 40; // room to type past the longest name, so its rule can show

    /// <summary>
    /// The view has to exist before the controls, since the register button binds to its handler
    /// and each part goes into its animation list.
    /// </summary>
    public static UIRegister Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelBuilder.PanelRoot(rt, parent, "Register");
        var view = root.AddComponent<UIRegister>();
        view._panel = panel;

        var (card, body, _) = PanelBuilder.Card(rt, panel.Transform, fixer, "Card", CardSize, UiPalette.Orange, IconTextures.UserIcon, UiTextKey.Register);
        view._UIAnimations.Add(PanelBuilder.MovingPart(card, new Vector2(0f, 60f)));

        // Groups the hints, field and rule lines so that they animate as one part. Its height
        // follows RuleTxtY: 246 + 30 = 276, which leaves 34 above the bar's top edge at 310.
        var form = PanelBuilder.Rect(rt, body, "Form", PanelBuilder.TopCentre, PanelBuilder.TopCentre, Vector2.Zero, new Vector2(CardSize.X, RuleTxtY + 30f));
        var f = form.Transform;
        PanelBuilder.Caption(rt, f, fixer, UiTextKey.RegisterHint, PanelBuilder.TopCentre, new Vector2(0f, HintY), new Vector2(760f, 36f), 28f);
        PanelBuilder.Caption(rt, f, fixer, UiTextKey.RegisterHint2, PanelBuilder.TopCentre, new Vector2(0f, Hint2Y), new Vector2(760f, 30f), 22f, TextAlign.Center, UiPalette.TextDim);
        view._usernameFld = Field(rt, f, "Username", FieldY, IconTextures.UserIcon);
        view._usernameFld.CharacterLimit = MaxTyped;
        PanelBuilder.Caption(rt, f, fixer, UiTextKey.UsernameRules, PanelBuilder.TopCentre, new Vector2(0f, RulesY), new Vector2(FieldSize.X, 28f), 20f, TextAlign.Center, UiPalette.TextDim);
        // Left without text here: unlike the captions it takes no text key, so the broken rule has
        // to be written into it at run time.
        view._ruleTxt = PanelBuilder.Label(rt, f, "Rule", PanelBuilder.TopCentre, new Vector2(0f, RuleTxtY), new Vector2(FieldSize.X, 32f), 24f, TextAlign.Center, UiPalette.Coral);

        // Never asked on the desktop: the field is there for the panel's controls, hidden.
        view._mobileNumFld = Field(rt, f, "MobileNum", RuleTxtY, null);
        // Must stay inactive in this layout: centred on 246 and 68 high, it covers 212 to 280,
        // over the rule label placed at the same offset.
        view._mobileNumFld.SceneObject.SetActive(false);
        view._UIAnimations.Add(PanelBuilder.MovingPart(form, new Vector2(0f, 24f)));

        var bar = PanelBuilder.Rect(rt, body, "Bar", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, BarY), new Vector2(CardSize.X - 40f, 80f));
        // Both buttons are created at the same point, so spacing them apart is left to this
        // component.
        bar.AddComponent<CentredRow>();
        // The controller is looked up at each click, not when the panel is built; with no instance
        // the click does nothing.
        PanelBuilder.Button(rt, bar.Transform, fixer, "Back", PanelBuilder.Centre, Vector2.Zero, new Vector2(240f, 64f),
            UiPalette.Slate, static () => UIController.__instance__?.OnMainMenuUp(true), IconTextures.BackIcon, UiTextKey.Back, fontSize: 26f);
        view._registerBttn = PanelBuilder.Button(rt, bar.Transform, fixer, "Register", PanelBuilder.Centre, Vector2.Zero, new Vector2(260f, 64f),
            PanelBuilder.Darker(UiPalette.Orange, 0.85f), view.OnRegister, IconTextures.UserIcon, UiTextKey.Register, fontSize: 26f);
        view._UIAnimations.Add(PanelBuilder.MovingPart(bar, new Vector2(0f, 30f)));
        return view;
    }

    public static UIRegVerify BuildVerify(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelBuilder.PanelRoot(rt, parent, "RegVerify");
        var view = root.AddComponent<UIRegVerify>();
        view._panel = panel;

        var (card, body, _) = PanelBuilder.Card(rt, panel.Transform, fixer, "Card", VerifyCardSize, UiPalette.Orange, IconTextures.LockIcon, UiTextKey.VerifyTitle);
        view._UIAnimations.Add(PanelBuilder.MovingPart(card, new Vector2(0f, 60f)));

        // Uses its own numbers instead of the shared offsets: the field, centred on 120, covers 86
        // to 154 of the 200, and the bar, centred on 262, starts at 222.
        var form = PanelBuilder.Rect(rt, body, "Form", PanelBuilder.TopCentre, PanelBuilder.TopCentre, Vector2.Zero, new Vector2(VerifyCardSize.X, 200f));
        PanelBuilder.Caption(rt, form.Transform, fixer, UiTextKey.VerifyHint, PanelBuilder.TopCentre, new Vector2(0f, HintY), new Vector2(700f, 36f), 28f);
        view._verifyCodeFld = Field(rt, form.Transform, "VerifyCode", 120f, IconTextures.LockIcon);
        // Reuses the name's typing limit only as a ceiling; it does not check the code's length.
        view._verifyCodeFld.CharacterLimit = MaxTyped;
        view._UIAnimations.Add(PanelBuilder.MovingPart(form, new Vector2(0f, 24f)));

        var bar = PanelBuilder.Rect(rt, body, "Bar", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, 262f), new Vector2(VerifyCardSize.X - 40f, 80f));
        bar.AddComponent<CentredRow>();
        PanelBuilder.Button(rt, bar.Transform, fixer, "Back", PanelBuilder.Centre, Vector2.Zero, new Vector2(240f, 64f),
            UiPalette.Slate, static () => UIController.__instance__?.OnMainMenuUp(true), IconTextures.BackIcon, UiTextKey.Back, fontSize: 26f);
        view._verifyBttn = PanelBuilder.Button(rt, bar.Transform, fixer, "Verify", PanelBuilder.Centre, Vector2.Zero, new Vector2(240f, 64f),
            PanelBuilder.Darker(UiPalette.Orange, 0.85f), view.OnVerify, IconTextures.LockIcon, UiTextKey.Verify, fontSize: 26f);
        view._UIAnimations.Add(PanelBuilder.MovingPart(bar, new Vector2(0f, 30f)));
        return view;
    }

    // A text field on a rounded inset, with an icon at its left.
    private static UIInputField Field(Runtime rt, Transform parent, string name, float y, Texture2D? icon)
    {
        var o = PanelBuilder.At(rt, parent, name, PanelBuilder.TopCentre, new Vector2(0f, y), FieldSize);
        // Moves the pivot to the middle so that y means the field's centre: 150 with a height of
        // 68 covers 116 to 184.
        o.GetComponent<UIRect>()!.Pivot = PanelBuilder.Centre;
        PanelBuilder.Image(o, UiPalette.CardInset, 0.5f);
        var field = o.AddComponent(new UIInputField
        {
            FontSize = 32f,
            Padding = icon != null ? 70f : 24f,
            TextColor = UiPalette.Text,
            CaretColor = UiPalette.Orange,
            PlaceholderColor = new Color(1f, 1f, 1f, 0.35f),
            CaretWidth = 3f,
        });
        // The 44 wide icon at offset 14 fits in the 70 of padding set above; change them together,
        // or typed text may run under the icon. With no icon the padding is 24.
        if (icon != null) PanelBuilder.Icon(rt, o.Transform, icon, PanelBuilder.Left, new Vector2(14f, 0f), 44f);
        return field;
    }
}
