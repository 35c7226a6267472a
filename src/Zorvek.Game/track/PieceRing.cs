using System.Numerics;

namespace Zorvek.Game;

/// <summary>What a stream of pieces along the track (the chunks, the scenery) gives its ring.</summary>
public interface IRingPieces<T> where T : class
{
    /// <summary>The next piece to place ahead, at <paramref name="at"/>, or null when there is none.</summary>
    T? TakeNext(Vector3 at);
    /// <summary>Where the next piece joins on after this one.</summary>
    Vector3 EndOf(T piece);
    void Place(T piece, Vector3 at);
    /// <summary>The rearmost piece leaves the track.</summary>
    void Retire(T piece);
}

/// <summary>
/// The pieces on the track around the runner, a few ahead and a few behind, in a ring of slots.
/// Each time the runner passes a piece's end the rearmost goes (once enough have been added that
/// one is behind) and a new piece is placed at the end of the frontmost. A slot may be empty when
/// a stream had no piece to give.
/// </summary>
public sealed class PieceRing<T> where T : class
{
    private readonly IRingPieces<T> _pieces;
    private readonly T?[] _slots;
    private readonly int _frontCount, _rearCount;

    public PieceRing(IRingPieces<T> pieces, int frontCount, int rearCount)
    {
        _pieces = pieces;
        (_frontCount, _rearCount) = (frontCount, rearCount);
        _slots = new T?[Math.Max(0, frontCount + rearCount)];
    }

    /// <summary>The ring's slots, in ring order (see <see cref="FrontIndex"/>, <see cref="RearIndex"/>).</summary>
    public T?[] Slots => _slots;
    public int Size => _slots.Length;
    public int FrontIndex { get; private set; }
    public int RearIndex { get; private set; }
    /// <summary>Pieces added since the first ones were laid out.</summary>
    public int Added { get; private set; }

    /// <summary>The first <c>frontCount</c> pieces, end to end from <paramref name="start"/>.</summary>
    public void LayOut(Vector3 start)
    {
        if (_frontCount <= 0) return;
        var piece = _pieces.TakeNext(start);
        _slots[0] = piece;
        var at = start;
        for (int placed = 1; piece != null; placed++)
        {
            _pieces.Place(piece, at);
            if (placed >= _frontCount) break;
            at = _pieces.EndOf(_slots[FrontIndex]!);
            FrontIndex = (FrontIndex + 1) % Size;
            piece = _pieces.TakeNext(at);
            _slots[FrontIndex] = piece;
        }
    }

    /// <summary>The runner passed a piece's end: the rearmost goes (when due), one comes ahead.
    /// The rearmost leaves before the next is drawn, so it can be drawn again.</summary>
    public void Advance()
    {
        var rear = _slots[RearIndex];
        if (rear != null) RetireRear(rear);
        else if (Added >= _rearCount) RearIndex = (RearIndex + 1) % Size; // a slot left empty
        var front = _slots[FrontIndex];
        if (front == null) return;
        var at = _pieces.EndOf(front);
        FrontIndex = (FrontIndex + 1) % Size;
        var piece = _pieces.TakeNext(at);
        _slots[FrontIndex] = piece;
        if (piece != null) _pieces.Place(piece, at);
        Added += 1;
    }

    /// <summary>The rearmost piece leaves, unless too few have been added for one to be behind.</summary>
    public void RetireRear(T rear)
    {
        if (Added < _rearCount) return;
        RearIndex = (RearIndex + 1) % Size;
        _pieces.Retire(rear);
    }

    /// <summary>Empties a slot (its piece was moved ahead).</summary>
    public void Clear(int slot) => _slots[slot] = null;
}
