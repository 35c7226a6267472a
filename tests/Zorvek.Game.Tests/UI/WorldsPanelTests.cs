/*
 * Drives the world cards in a full game session by mouse, keys and gamepad, then checks which
 * world the scene is in. Each test goes through Open, which brings the panel up from the main
 * menu, makes its choice and waits for the main menu again. InitCount tells a reload from a plain
 * return: it rises by one after the first and stays put after the second. Theme and Ambience read
 * the scene as it stands at the call, so they serve before and after a reload.
 */
using Zorvek.Engine;
using Zorvek.Game.Authoring;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>The worlds panel on the real scene: each card reloads the start scene in its theme
/// through the loading cover, with nothing booked, and the restarts carry on from there.</summary>
public class WorldsPanelTests
{
    private static UIEnvSelection Open(GameSession s)
    {
        s.WaitForMainMenu();
        s.UI.OnEnvSelectionUp();
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.envSelection, 120);
        s.Host.RunFrames(20); // the last parts finish their pop
        return s.UI._envSelection!;
    }

    private static void Press(GameSession s, params Key[] keys)
    {
        // The two frames after each key let the panel handle it before the next one comes, so
        // Right, Right, Enter moves the focus twice and then picks.
        foreach (var k in keys)
        {
            s.Host.PressKey(k);
            s.Host.RunFrames(2);
        }
    }

    /// <summary>
    /// Read through the static instance at each use, so that after a reload it tells the new
    /// scene's world and not the old one's.
    /// </summary>
    private static EnvManager.EnvType Theme => EnvManager._instance_!._envType;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_click_on_a_card_reloads_the_scene_in_its_world_and_the_restarts_go_on_from_it(int env)
    {
        using var s = new GameSession();
        var panel = Open(s);
        // Taken before the click, because the checks after the reload compare with them.
        int inits = s.UI.InitCount, writes = s.Writes, coins = s.Game.GetTotalCoin();
        s.Host.Click(panel._worldBttns[env].SceneObject.GetComponent<UIRect>()!.Rect.Center);
        s.Host.RunFrames(3);
        // Checked before the wait for the menu: the choice and the fading cover only show between
        // the click and the reload.
        Assert.True(panel.Choosing);
        Assert.True(UILoading._instance_!.Opacity > 0f, "the loading cover fades in");
        s.WaitForMainMenu();
        Assert.Equal(inits + 1, s.UI.InitCount);
        Assert.Equal(env, s.Game.__env_index);
        Assert.Equal((EnvManager.EnvType)env, Theme);
        Assert.Equal(writes, s.Writes);
        Assert.Equal(coins, s.Game.GetTotalCoin());
        Assert.Equal(0f, s.Level._distanceRan.Value);

        // The rotation of the restarts goes on from the chosen world (underwater to volcano).
        s.Restart();
        s.WaitForMainMenu();
        // The remainder by 3 keeps underwater, 3, out of the rotation: from 2 the restarts give 0
        // and then 1, from 3 they give 1 and then 2.
        Assert.Equal((EnvManager.EnvType)((env + 1) % 3), Theme);
        s.Restart();
        s.WaitForMainMenu();
        Assert.Equal((EnvManager.EnvType)((env + 2) % 3), Theme);
    }

    private static AudioSource Ambience(GameSession s)
    {
        // The ambience is found by its place as the fourth AudioSource on the object, so a source
        // added or moved ahead of it makes these tests look at the wrong one.
        var sources = new List<AudioSource>();
        s.Audio.SceneObject.GetComponents(sources);
        return sources[3];
    }

    [Theory]
    [InlineData(0, "beachAmbience")]
    [InlineData(1, "volcanoAmbience")]
    [InlineData(2, "industrialAmbience")]
    [InlineData(3, null)] // the sea has no ambience: the beach's must not go on under it
    public void The_world_chosen_from_the_beach_menu_plays_its_own_ambience_after_the_reload(int env, string? ambience)
    {
        using var s = new GameSession();
        var panel = Open(s);
        // Without this the row for the sea would prove nothing: silence after the reload counts
        // only if something was playing before it.
        Assert.True(Ambience(s).IsPlaying, "the beach's ambience plays on the menu");
        s.Host.Click(panel._worldBttns[env].SceneObject.GetComponent<UIRect>()!.Rect.Center);
        s.Host.RunFrames(3);
        s.WaitForMainMenu();
        // The clip's name counts only while the source plays; a stopped source that still holds a
        // clip gives null.
        Assert.Equal(ambience, Ambience(s).IsPlaying ? Ambience(s).Clip?.Name : null);
    }

    /// <summary>
    /// The rows start on the beach's card at 0, so Right, Right, Left ends on 1, the volcano. Enter
    /// and Space both pick.
    /// </summary>
    [Theory]
    [InlineData(EnvManager.EnvType.industrial, Key.Right, Key.Right, Key.Enter)]
    [InlineData(EnvManager.EnvType.underwater, Key.Right, Key.Right, Key.Right, Key.Space)]
    [InlineData(EnvManager.EnvType.volcano, Key.Right, Key.Right, Key.Left, Key.Enter)]
    [InlineData(EnvManager.EnvType.beach, Key.Left, Key.Enter)] // no card left of the first: the focus stays
    public void The_keys_choose_a_card_and_pick_it(EnvManager.EnvType expected, params Key[] keys)
    {
        using var s = new GameSession();
        Open(s);
        Press(s, keys);
        s.WaitForMainMenu();
        Assert.Equal(expected, Theme);
    }

    [Fact]
    public void The_gamepad_chooses_with_the_cross_picks_with_A_and_goes_back_with_B()
    {
        using var s = new GameSession();
        var panel = Open(s);
        s.Host.PressButton(GamepadButton.DpadRight);
        s.Host.RunFrames(2);
        Assert.Equal(1, panel.Focus);
        s.Host.PressButton(GamepadButton.FaceRight);
        s.Host.RunFrames(2);
        s.WaitForMainMenu();
        // The focus stood on card 1 when B was pressed, so a B that picked would have given the
        // volcano.
        Assert.Equal(EnvManager.EnvType.beach, Theme);

        panel = Open(s);
        // Three steps from the beach's card at 0 reach 3, underwater.
        for (int i = 0; i < 3; i++)
        {
            s.Host.PressButton(GamepadButton.DpadRight);
            s.Host.RunFrames(2);
        }
        s.Host.PressButton(GamepadButton.FaceDown);
        s.Host.RunFrames(2);
        s.WaitForMainMenu();
        Assert.Equal(EnvManager.EnvType.underwater, Theme);
    }

    /// <summary>
    /// Escape goes back at once, while Down first moves to the back button, which Enter then
    /// presses.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Down, Key.Enter)]
    public void The_back_key_and_the_back_button_return_to_the_main_menu_without_a_reload(params Key[] keys)
    {
        using var s = new GameSession();
        Open(s);
        int inits = s.UI.InitCount;
        Press(s, keys);
        s.WaitForMainMenu();
        // The theme alone could not show this, since a reload into the beach would look the same;
        // the count can.
        Assert.Equal(inits, s.UI.InitCount);
        Assert.Equal(EnvManager.EnvType.beach, Theme);
        Assert.False(s.UI._envSelection!._panel!.ActiveSelf);
    }

    [Fact]
    public void The_current_world_is_marked_and_has_the_focus_when_the_panel_opens()
    {
        // Starts in world 3 and not in 0, so a focus or badge that merely stayed on the first card
        // would fail.
        using var s = new GameSession(options: new ZorvekSceneOptions { EnvIndex = 3 });
        var panel = Open(s);
        Assert.Equal(3, panel.Focus);
        for (int i = 0; i < 4; i++) Assert.Equal(i == 3, panel._hereBadges[i].ActiveSelf);
        // The back key while the cover fades in does nothing: the world is on its way.
        Press(s, Key.Left, Key.Enter, Key.Escape);
        // Left moved the focus from 3 to 2, so the reload must end in industrial; had Escape been
        // obeyed, the world would still be underwater.
        s.WaitForMainMenu();
        Assert.Equal(EnvManager.EnvType.industrial, Theme);
    }
}
