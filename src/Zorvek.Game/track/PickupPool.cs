using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The power-ups and boxes the chunks place, kept per kind: a chunk taken away parks its pick-up
/// (inactive, under the stream) and the next chunk that wants one of that kind takes it back, so
/// once each kind has been placed as often at once as the track needs, placing one makes nothing
/// new. A pick-up's object carries its template's name, its kind.
/// </summary>
internal sealed class PickupPool
{
    private readonly List<Zorvek.Engine.Animation.AnimationPlayer> _players = new();
    private readonly Dictionary<string, Stack<SceneObject>> _parked = new(StringComparer.Ordinal);

    public SceneObject Take(Runtime runtime, Prefab template, Transform chunk)
    {
        if (_parked.TryGetValue(template.Name, out var kind))
        {
            while (kind.TryPop(out var pickup))
            {
                if (pickup.IsDestroyed) continue;
                pickup.Transform.SetParent(chunk, keepWorld: false);
                pickup.SetActive(true);
                return pickup;
            }
        }
        var made = template.Instantiate(runtime, chunk);
        made.Name = template.Name;
        return made;
    }

    /// <summary>Makes and parks pick-ups of the kind until <paramref name="count"/> are parked.</summary>
    public void Fill(Runtime runtime, Prefab template, int count, Transform parking)
    {
        int parked = _parked.TryGetValue(template.Name, out var kind) ? kind.Count : 0;
        for (; parked < count; parked++)
        {
            var made = template.Instantiate(runtime, parking);
            made.Name = template.Name;
            _players.Clear();
            made.GetComponentsInChildren(_players, includeInactive: true);
            foreach (var player in _players) player.BindAll();
            Park(made, parking);
        }
    }

    public void Park(SceneObject pickup, Transform parking)
    {
        if (pickup.IsDestroyed) return;
        pickup.SetActive(false);
        pickup.Transform.SetParent(parking, keepWorld: false);
        if (!_parked.TryGetValue(pickup.Name, out var kind)) _parked[pickup.Name] = kind = new Stack<SceneObject>(4);
        kind.Push(pickup);
    }
}
