using System.Collections;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The ghosts of a daily run. At the day's menu it asks the server, in the background, for the
/// day's leader (the first row of the day's board) and the ghost tracks of the leader's run and of
/// the player's own best try today, and makes a <see cref="GhostRunner"/> for each that comes,
/// with its name and how far ahead or behind it is over its head. Ghosts follow their tracks and
/// touch nothing; the "ghosts" setting off hides them all (they draw nothing). An ordinary run and a
/// replay being played ask for nothing and show nothing.
/// </summary>
[PhaseOrder(GamePhaseOrder.Ghosts + 1)]
public sealed class DailyGhosts : Component
{
    public static DailyGhosts? _instance_;

    /// <summary>The leader's tint and the player's own; both see-through.</summary>
    public static readonly Color LeaderTint = new(1f, 0.85f, 0.45f, 0.38f), OwnTint = new(0.6f, 0.9f, 1f, 0.38f);
    /// <summary>Where the label stands over the ghost's feet, in world units.</summary>
    private const float LabelHeight = 2.3f;

    private readonly List<Shown> _ghosts = new(2);
    private SceneObject? _labels;
    private bool _hidden;

    private sealed class Shown(GhostRunner ghost, UILabel name, UILabel marker)
    {
        public readonly GhostRunner Ghost = ghost;
        public readonly UILabel Name = name;
        public readonly UILabel Marker = marker;
        public readonly UIRect Place = name.SceneObject.Transform.Parent!.SceneObject.GetComponent<UIRect>()!;
        public int Metres = int.MinValue;
    }

    public IReadOnlyList<GhostRunner> Ghosts
    {
        get
        {
            var list = new List<GhostRunner>(_ghosts.Count);
            foreach (var g in _ghosts) list.Add(g.Ghost);
            return list;
        }
    }

    /// <summary>Whether ghosts are shown: the "ghosts" setting, on unless the player turned it off.</summary>
    public static bool On => GameConfig.Settings.GetBool(SettingKeys.Ghosts);

    protected override void Awake() => _instance_ = this;

    protected override void OnDestroy()
    {
        if (_instance_ == this) _instance_ = null;
    }

    protected override void Start()
    {
        if (GameController.__instance__ is not { __daily_course: { } course } game || ReplayBooking.Active || !On) return;
        StartTask(Fetch(game, course));
    }

    private IEnumerator Fetch(GameController game, DailyCourse course)
    {
        bool registered = game.IsRegistered();
        string me = registered ? game.Username() : "";
        // The day's board names its leader to anyone with the game's hash.
        string asker = registered ? me : "ghost watcher";
        string hash = registered ? game.HashCode() : RequestJson.MakeHash(asker);
        string url = GameConfig.__server_url__;

        var board = ServerExchange.Send(url + "fetch_daily/", RequestJson.FetchDaily(asker, hash, 1, course.DayText));
        yield return board.Wait();
        string? leader = board.Finish(Log) == ExchangeOutcome.Answered && board.Result is { status: "success", userList: [{ username: { Length: > 0 } first }, ..] } ? first : null;
        if (leader != null && leader != me)
        {
            var exchange = ServerExchange.Send(url + "fetch_replay/", RequestJson.FetchReplay(asker, hash, leader, course.DayText));
            yield return exchange.Wait();
            TakeGhost(exchange, leader, LeaderTint);
        }
        if (registered)
        {
            var exchange = ServerExchange.Send(url + "fetch_replay/", RequestJson.FetchReplay(asker, hash, me, course.DayText));
            yield return exchange.Wait();
            TakeGhost(exchange, me, OwnTint);
        }
    }

    private void TakeGhost(ServerExchange exchange, string name, Color tint)
    {
        if (exchange.Finish(Log) != ExchangeOutcome.Answered || exchange.Result is not { status: "success", ghost: { Length: > 0 } encoded }) return;
        try { Add(name, GhostTrack.Decode(Convert.FromBase64String(encoded)), tint); }
        catch (Exception e) when (e is GhostTrackFormatException or FormatException)
        {
            Log.Warning($"fetch_replay/: the ghost of {name}'s run is not shown: {e.Message}");
        }
    }

    /// <summary>Shows a ghost following <paramref name="track"/> under <paramref name="name"/>.</summary>
    public GhostRunner Add(string name, GhostTrack track, Color tint)
    {
        var ghost = GhostFigure.Build(Runtime, name, track, tint);
        _labels ??= BuildLabels();
        var place = Runtime.CreateObject("Ghost label", _labels.Transform);
        place.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(240f, 56f));
        var nameLabel = Label(place, "Name", 0f, 22f, new Color(1f, 1f, 1f, 0.85f));
        nameLabel.Text = PersianShaper.Shape(name);
        var marker = Label(place, "Marker", 28f, 20f, new Color(tint.R, tint.G, tint.B, 0.95f));
        _ghosts.Add(new Shown(ghost, nameLabel, marker));
        _hidden = false;
        return ghost;
    }

    private SceneObject BuildLabels()
    {
        var root = Runtime.CreateObject("Ghost labels", Transform);
        // Under the HUD: the run's own numbers stay on top.
        root.AddComponent(new Canvas { SortOrder = 5 });
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        return root;
    }

    private UILabel Label(SceneObject place, string name, float y, float size, Color color)
    {
        var o = Runtime.CreateObject(name, place.Transform);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(0f, y), new Vector2(240f, 28f));
        return o.AddComponent(new UILabel { FontSize = size, Align = TextAlign.Center, Color = color, Shadow = true });
    }

    protected override void LateUpdate()
    {
        if (_ghosts.Count == 0) return;
        bool hide = !On;
        if (hide != _hidden)
        {
            _hidden = hide;
            foreach (var g in _ghosts) g.Ghost.SceneObject.SetActive(!hide);
            _labels?.SetActive(!hide);
        }
        if (hide) return;
        var camera = Camera.MainOf(Runtime);
        var runner = RunnerHandler._instance_;
        var canvas = Runtime.UI.CanvasRect;
        for (int i = 0; i < _ghosts.Count; i++)
        {
            var g = _ghosts[i];
            var at = g.Ghost.Transform.Position;
            if (camera != null)
            {
                var screen = camera.WorldToScreenPoint(at + new Vector3(0f, LabelHeight, 0f));
                bool inFront = screen.Z > 0f && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
                var reference = inFront ? Runtime.UI.ScreenToReference(new Vector2(screen.X, screen.Y)) : new Vector2(-1000f, -1000f);
                g.Place.AnchoredPosition = new Vector2(reference.X - canvas.X, reference.Y - canvas.Y);
            }
            if (runner == null) continue;
            int metres = GhostMarker.Metres(at.X, runner.Transform.Position.X);
            if (metres == g.Metres) continue;
            g.Metres = metres;
            g.Marker.Text = GhostMarker.Text(metres);
        }
    }
}
