using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Zorvek.Engine;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.Online;

/// <summary>
/// A game session whose server URL points at <paramref name="serverUrl"/> (a stub or a real server
/// on loopback), with its own data folder and hash texts. Disposing puts the default settings and
/// the request time-out back.
/// </summary>
internal sealed class OnlineSession : IDisposable
{
    /// <summary>The request-hash texts of these sessions (and of the test servers).</summary>
    public const string HashPrefix = "zorvek-test-prefix-0023", HashSuffix = "test-suffix-015";

    // Upper bound so a broken exchange cannot hang the run; not a timing assertion.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public OnlineSession(string serverUrl, string? dataFolder = null, TimeSpan? timeout = null, Action<Runtime>? beforeStart = null,
        string hashPrefix = HashPrefix, string hashSuffix = HashSuffix)
    {
        Folder = dataFolder == null ? new TempFolder() : null;
        string folder = dataFolder ?? Folder!.Path;
        GameConfig.Apply(GameSettings.Load(folder, new SettingsOverrides
        {
            ServerUrl = serverUrl,
            HashPrefix = hashPrefix,
            HashSuffix = hashSuffix,
        }, static _ => null, new EngineLog()));
        ServerExchange.Timeout = timeout ?? TimeSpan.FromSeconds(5);
        Session = new GameSession(folder, expectedFrames: beforeStart == null ? 4096 : 20000, beforeStart: beforeStart);
    }

    private TempFolder? Folder { get; }
    public GameSession Session { get; }
    public Engine.Hosting.HeadlessHost Host => Session.Host;
    public GameController Game => Session.Game;
    public UIController UI => Session.UI;
    public UILeaderboard Board => UI._leaderboard!;
    public UIRegister Register => UI._register!;
    public UIDialogBox Box => Session.DialogBox;

    /// <summary>Runs frames (letting real time pass for the answers) until the condition holds; fails
    /// the test naming <paramref name="what"/> if it does not within the patience.</summary>
    public void WaitUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience) throw Session.GaveUp(what, $"{Patience.TotalSeconds:0} s");
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until the panel is fully up.</summary>
    public void WaitFor(UIPanel panel) => WaitUntil(() => UI._upUIPanel == panel, $"{panel} to come up");

    /// <summary>Runs until the message box has shown <paramref name="count"/> messages in all.</summary>
    public void WaitForMessages(int count) => WaitUntil(() => Box.ShownCount >= count, $"message {count}");

    /// <summary>Runs a few more frames with real time between them, for answers that should not come.</summary>
    public void Settle(int frames = 30)
    {
        for (int i = 0; i < frames; i++) { Host.RunFrame(); Thread.Sleep(2); }
    }

    public void Click(UISelectable widget) => Host.Click(widget.Rect.Center);

    /// <summary>Opens the leaderboard (or registration) from the main menu's button.</summary>
    public void OpenLeaderboard()
    {
        Session.WaitForMainMenu();
        Host.RunSeconds(0.5f); // the button column ends its slide after the menu counts as up
        Click(UI._mainMenu!._leaderboardBttn!);
    }

    /// <summary>Registers the player in the record only (as after an earlier registration).</summary>
    public void RegisterLocally(string name) => Game.SetRegistered(name, RequestJson.MakeHash(name));

    public string[] Rows(Func<UILeaderboard.UiRecordData, UILabel?> cell) => Board._uiRecords.Select(r => cell(r)!.Text).ToArray();

    public void Dispose()
    {
        Session.Dispose();
        Folder?.Dispose();
        GameConfig.Apply(GameSettings.Defaults());
        ServerExchange.Timeout = HttpFormRequest.DefaultTimeout;
    }
}
