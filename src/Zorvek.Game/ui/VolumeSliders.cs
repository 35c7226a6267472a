using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The music and sound-effect sliders a panel carries (the pause panel, the settings
/// panel): shown from the player record as the panel comes up, heard at once while dragged, and
/// kept in the record when the panel goes down.</summary>
public static class VolumeSliders
{
    public static void Show(UISlider? music, UISlider? soundFx)
    {
        var data = GameController.__instance__?.__game_data__;
        if (data == null) return;
        music?.SetValueWithoutNotify(data.__music_volume);
        soundFx?.SetValueWithoutNotify(data.__soundFx_volume);
    }

    public static void Keep(UISlider? music, UISlider? soundFx)
    {
        var game = GameController.__instance__;
        if (game == null) return;
        if (music != null) game.SetMusicVolume(music.Value);
        if (soundFx != null) game.SetSoundFxVolume(soundFx.Value);
    }

    public static void HearMusic(UISlider? music)
    {
        if (music != null) AudioController._instance_?.SetMusicVolume(music.Value);
    }

    public static void HearSoundFx(UISlider? soundFx)
    {
        if (soundFx != null) AudioController._instance_?.SetSoundFxVolume(soundFx.Value);
    }
}
