using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Audio;

/// <summary>Every sound of the game, made in code once and shared by every scene load.</summary>
public sealed class GameSoundSet
{
    /// <summary>
    /// In this mode one thread runs Build while others that ask wait for it, so two sets are never
    /// made. An exception from Build is stored too: each later read of Value throws it again, and
    /// Build is not retried.
    /// </summary>
    private static readonly Lazy<GameSoundSet> s_shared = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Goes from 0 to 1 at the first BuildInBackground call and stays there; it records that the
    /// work was queued, not that it succeeded.
    /// </summary>
    private static int s_backgroundStarted;

    /// <summary>The set, built on first use and cached for the life of the process (waits for a
    /// build already under way in the background).</summary>
    public static GameSoundSet Shared => s_shared.Value;

    /// <summary>Starts building the set on a worker thread, once, so the synthesis overlaps opening
    /// the window instead of delaying the first frame; the synthesis scratch is handed back to the
    /// system when it is done, so the start-up's short-lived buffers do not stay in the working set.</summary>
    public static void BuildInBackground()
    {
        // Exchange writes 1 and returns the old value in one atomic step, so of two simultaneous
        // callers one sees 0 and goes on while the other sees 1 and returns.
        if (Interlocked.Exchange(ref s_backgroundStarted, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            // A fault keeps for the scene build that asks for the sounds; a worker must not end the game.
            try { _ = s_shared.Value; }
            catch (Exception) { return; }
            // Reached after a successful build alone, since the catch returns first. The
            // aggressive mode demands the highest generation with blocking and compacting both
            // true, and throws an ArgumentException otherwise. This call is outside the try, so
            // such an exception would go unhandled on the worker and end the process.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }, null);
    }

    /// <summary>
    /// Each read returns the same array, so replacing an element would show for every later user of
    /// the set.
    /// </summary>
    public required AudioClip[] Musics { get; init; }
    public required AudioClip[] Idles { get; init; }
    public required AudioClip[] Footsteps { get; init; }
    public required AudioClip[] RunnerHits { get; init; }
    public required AudioClip[] CubeCollapses { get; init; }

    public required AudioClip FootGround { get; init; }
    public required AudioClip Jump { get; init; }
    public required AudioClip Tackle { get; init; }
    public required AudioClip AirDash { get; init; }
    public required AudioClip GroundDash { get; init; }
    public required AudioClip RunnerCollapse { get; init; }
    public required AudioClip EnemyTackleHit { get; init; }
    public required AudioClip EnemyDashHit { get; init; }
    public required AudioClip CoinPickUp { get; init; }
    public required AudioClip QozPickUp { get; init; }
    public required AudioClip MagnetPickUp { get; init; }
    public required AudioClip MagnetActive { get; init; }
    public required AudioClip ShieldPickUp { get; init; }
    public required AudioClip ShieldActive { get; init; }
    public required AudioClip DoubleCoinPickUp { get; init; }
    public required AudioClip DoubleCoinActive { get; init; }
    public required AudioClip IndustrialAmbience { get; init; }
    public required AudioClip VolcanoAmbience { get; init; }
    public required AudioClip BeachAmbience { get; init; }
    public required AudioClip AdsShowUp { get; init; }
    public required AudioClip ButtonClick { get; init; }
    public required AudioClip ChangeColor { get; init; }
    public required AudioClip PanelChange { get; init; }
    public required AudioClip MusicVolChange { get; init; }
    public required AudioClip SoundFxVolChange { get; init; }
    public required AudioClip NotifStatChange { get; init; }
    public required AudioClip UpgradeDone { get; init; }
    public required AudioClip UpgradeComplete { get; init; }
    public required AudioClip MissionDone { get; init; }
    public required AudioClip GotoHome { get; init; }
    public required AudioClip Pause { get; init; }
    public required AudioClip Unpause { get; init; }
    public required AudioClip CountDown { get; init; }
    public required AudioClip Rewind { get; init; }

    /// <summary>Clips at least this long are kept packed (<see cref="AudioClip.ToPacked"/>).</summary>
    public const float PackedFromSeconds = 5f;

    /// <summary>Makes every clip, the independent ones side by side; each is deterministic, so the set
    /// is the same on every run.</summary>
    private static GameSoundSet Build()
    {
        (string Name, Func<string, AudioClip> Make)[] recipes =
        {
            ("musics0", MusicLoop.Build),
            ("industrialAmbience", Ambience.Industrial),
            ("volcanoAmbience", Ambience.Volcano),
            ("beachAmbience", Ambience.Beach),
            ("idles0", RunnerSounds.Breath),
            ("idles1", RunnerSounds.Shuffle),
            ("idles2", RunnerSounds.ToyClick),
            ("idles3", RunnerSounds.Hum),
            ("footsteps0", n => RunnerSounds.Footstep(n, 1.0, 30)),
            ("footsteps1", n => RunnerSounds.Footstep(n, 0.86, 31)),
            ("runnerHits0", n => RunnerSounds.RunnerHit(n, 0)),
            ("runnerHits1", n => RunnerSounds.RunnerHit(n, 1)),
            ("runnerHits2", n => RunnerSounds.RunnerHit(n, 2)),
            ("cubeCollapses0", n => RunnerSounds.CubeCollapse(n, 0)),
            ("cubeCollapses1", n => RunnerSounds.CubeCollapse(n, 1)),
            ("cubeCollapses2", n => RunnerSounds.CubeCollapse(n, 2)),
            ("cubeCollapses3", n => RunnerSounds.CubeCollapse(n, 3)),
            ("footGround", RunnerSounds.FootGround),
            ("jump", RunnerSounds.Jump),
            ("tackle", RunnerSounds.Tackle),
            ("airDash", RunnerSounds.AirDash),
            ("groundDash", RunnerSounds.GroundDash),
            ("runnerCollapse", RunnerSounds.RunnerCollapse),
            ("enemyTackleHit", RunnerSounds.EnemyTackleHit),
            ("enemyDashHit", RunnerSounds.EnemyDashHit),
            ("rewind", RunnerSounds.Rewind),
            ("coinPickUp", PickupSounds.Coin),
            ("qozPickUp", PickupSounds.Qoz),
            ("magnetPickUp", PickupSounds.MagnetPickUp),
            ("magnetActive", PickupSounds.MagnetActive),
            ("shieldPickUp", PickupSounds.ShieldPickUp),
            ("shieldActive", PickupSounds.ShieldActive),
            ("doubleCoinPickUp", PickupSounds.DoubleCoinPickUp),
            ("doubleCoinActive", PickupSounds.DoubleCoinActive),
            ("adsShowUp", UiSounds.AdsShowUp),
            ("buttonClick", UiSounds.ButtonClick),
            ("changeColor", UiSounds.ChangeColor),
            ("panelChange", UiSounds.PanelChange),
            ("musicVolChange", UiSounds.MusicVolChange),
            ("soundFxVolChange", UiSounds.SoundFxVolChange),
            ("notifStatChange", UiSounds.NotifStatChange),
            ("upgradeDone", UiSounds.UpgradeDone),
            ("upgradeComplete", UiSounds.UpgradeComplete),
            ("missionDone", UiSounds.MissionDone),
            ("gotoHome", UiSounds.GotoHome),
            ("pause", UiSounds.Pause),
            ("unpause", UiSounds.Unpause),
            ("countDown", UiSounds.CountDown),
        };
        // The music is the longest job, so it is first in line.
        var made = new AudioClip[recipes.Length];
        // One core is left to the main thread, which opens the window meanwhile.
        var cores = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.For(0, recipes.Length, cores, i => made[i] = recipes[i].Make(recipes[i].Name));
        var byName = new Dictionary<string, AudioClip>();
        // The long ones (the music, the ambiences) are kept as 16-bit samples: half their memory.
        for (int i = 0; i < recipes.Length; i++) byName.Add(recipes[i].Name, made[i].Length >= PackedFromSeconds ? made[i].ToPacked() : made[i]);
        AudioClip One(string name) => byName[name];
        AudioClip[] Many(string name, int count)
        {
            var clips = new AudioClip[count];
            for (int i = 0; i < count; i++) clips[i] = byName[name + i];
            return clips;
        }

        return new GameSoundSet
        {
            Musics = Many("musics", 1),
            Idles = Many("idles", 4),
            Footsteps = Many("footsteps", 2),
            RunnerHits = Many("runnerHits", 3),
            CubeCollapses = Many("cubeCollapses", 4),
            FootGround = One("footGround"),
            Jump = One("jump"),
            Tackle = One("tackle"),
            AirDash = One("airDash"),
            GroundDash = One("groundDash"),
            RunnerCollapse = One("runnerCollapse"),
            EnemyTackleHit = One("enemyTackleHit"),
            EnemyDashHit = One("enemyDashHit"),
            CoinPickUp = One("coinPickUp"),
            QozPickUp = One("qozPickUp"),
            MagnetPickUp = One("magnetPickUp"),
            MagnetActive = One("magnetActive"),
            ShieldPickUp = One("shieldPickUp"),
            ShieldActive = One("shieldActive"),
            DoubleCoinPickUp = One("doubleCoinPickUp"),
            DoubleCoinActive = One("doubleCoinActive"),
            IndustrialAmbience = One("industrialAmbience"),
            VolcanoAmbience = One("volcanoAmbience"),
            BeachAmbience = One("beachAmbience"),
            AdsShowUp = One("adsShowUp"),
            ButtonClick = One("buttonClick"),
            ChangeColor = One("changeColor"),
            PanelChange = One("panelChange"),
            MusicVolChange = One("musicVolChange"),
            SoundFxVolChange = One("soundFxVolChange"),
            NotifStatChange = One("notifStatChange"),
            UpgradeDone = One("upgradeDone"),
            UpgradeComplete = One("upgradeComplete"),
            MissionDone = One("missionDone"),
            GotoHome = One("gotoHome"),
            Pause = One("pause"),
            Unpause = One("unpause"),
            CountDown = One("countDown"),
            Rewind = One("rewind"),
        };
    }
}
