using Zorvek.Engine;
using Zorvek.Game.Authoring.Runner;
using Zorvek.Game.Authoring.Themes;
using Zorvek.Game.Authoring.Ui;

namespace Zorvek.Game.Authoring;

/// <summary>Paints every picture made in code (the worlds panel's pictures, the blocks of each theme,
/// the runner's skins, the icons) on worker threads, side by side, from the moment the scene is
/// registered: the scene build then finds them painted instead of painting them one after another
/// on the main thread. Each picture is still made once, by whoever asks for it first.</summary>
public static class PicturePainting
{
    private static int s_started;

    private static readonly Func<Texture2D>[] s_pictures =
    [
        () => WorldPictures.Of(0),
        () => WorldPictures.Of(1),
        () => WorldPictures.Of(2),
        () => WorldPictures.Of(3),
        () => BeachAndVolcanoTextures.BeachCube,
        () => BeachAndVolcanoTextures.BeachEnemy,
        () => BeachAndVolcanoTextures.BeachBasement,
        () => BeachAndVolcanoTextures.VolcanoCube,
        () => BeachAndVolcanoTextures.VolcanoEnemy,
        () => BeachAndVolcanoTextures.VolcanoBasement,
        () => IndustrialAndUnderwaterTextures.IndustrialCube,
        () => IndustrialAndUnderwaterTextures.IndustrialEnemy,
        () => IndustrialAndUnderwaterTextures.IndustrialBasement,
        () => IndustrialAndUnderwaterTextures.UnderwaterCube,
        () => IndustrialAndUnderwaterTextures.UnderwaterEnemy,
        () => IndustrialAndUnderwaterTextures.UnderwaterBasement,
        RunnerTextures.Blue,
        RunnerTextures.Red,
        RunnerTextures.Purple,
        RunnerTextures.Green,
        () => IconTextures.MissionIcon,
        () => IconTextures.MagnetIcon,
        () => IconTextures.ShieldIcon,
        () => IconTextures.PointMultIcon,
        () => IconTextures.EnvIcon,
        () => IconTextures.CoinIcon,
        () => IconTextures.BoxIcon,
        () => IconTextures.TrophyIcon,
        () => IconTextures.GearIcon,
        () => IconTextures.CartIcon,
        () => IconTextures.UpgradeIcon,
        () => IconTextures.PauseIcon,
        () => IconTextures.PlayIcon,
        () => IconTextures.HomeIcon,
        () => IconTextures.BackIcon,
        () => IconTextures.MusicIcon,
        () => IconTextures.SoundIcon,
        () => IconTextures.BellIcon,
        () => IconTextures.SkullIcon,
        () => IconTextures.FlagIcon,
        () => IconTextures.CrownIcon,
        () => IconTextures.LanguageIcon,
        () => IconTextures.WindowIcon,
        () => IconTextures.FilmIcon,
        () => IconTextures.StarIcon,
        () => IconTextures.LockIcon,
        () => IconTextures.PaletteIcon,
        () => IconTextures.WebIcon,
        () => IconTextures.PodiumIcon,
        () => IconTextures.UserIcon,
        () => IconTextures.ArrowIcon,
        () => IconTextures.GamepadIcon,
        () => IconTextures.KeyboardIcon,
        () => IconTextures.MuteIcon,
        () => IconTextures.HandPicture,
        () => IconTextures.KeyArrowIcon,
        () => IconTextures.PadUpIcon,
        () => IconTextures.PadAIcon,
        () => IconTextures.SwipeArrowPicture,
    ];

    public static void PaintInBackground()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => PaintSideBySide(s_pictures), null);
    }

    /// <summary>Paints each picture on the pool's threads. A picture that cannot be painted (a
    /// mistake in a theme file it reads) keeps its fault for whoever asks for it on the main thread,
    /// where the game reports it; here it neither stops the others nor ends the game.</summary>
    public static void PaintSideBySide(IReadOnlyList<Func<Texture2D>> pictures) =>
        Parallel.ForEach(pictures, static paint =>
        {
            try { paint(); }
            catch (Exception) { }
        });
}
