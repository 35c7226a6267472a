using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Zorvek.Engine.Physics;

/// <summary>How much the physics' pools and growing buffers hold: what a step can use without
/// making anything. Each grows inside a step the first time more is asked of it than ever before
/// (new overlaps paired, a heap of loose cubes solved at once). All but the last two are Aether's
/// own; <see cref="Contacts"/> is the contacts in the world now, <see cref="ContactObjects"/> those
/// and the ones waiting in Aether's pool, as many as can exist at once before a new one is made.</summary>
public readonly record struct PhysicsCapacity(
    int Contacts,
    int ContactObjects,
    int SolverConstraints,
    int IslandContacts,
    int IslandBodies,
    int SearchStack,
    int MoveBuffer,
    int PairBuffer,
    int TreeNodes,
    int ContactEvents = 0,
    int TriggerPairs = 0)
{
    /// <summary>Each at its larger of the two.</summary>
    public static PhysicsCapacity Max(PhysicsCapacity a, PhysicsCapacity b) => new(
        Math.Max(a.Contacts, b.Contacts), Math.Max(a.ContactObjects, b.ContactObjects),
        Math.Max(a.SolverConstraints, b.SolverConstraints), Math.Max(a.IslandContacts, b.IslandContacts),
        Math.Max(a.IslandBodies, b.IslandBodies), Math.Max(a.SearchStack, b.SearchStack),
        Math.Max(a.MoveBuffer, b.MoveBuffer), Math.Max(a.PairBuffer, b.PairBuffer), Math.Max(a.TreeNodes, b.TreeNodes),
        Math.Max(a.ContactEvents, b.ContactEvents), Math.Max(a.TriggerPairs, b.TriggerPairs));
}

/// <summary>
/// Aether's pools and buffers that grow inside a step and that it offers no way to size: the
/// contact pool, the contact solver's constraints, the island walk's stack, the broad phase's move
/// and pair buffers. They are read and sized here through their private fields, found once by name
/// and type; <see cref="Missing"/> names any that a new Aether no longer has (a test fails on it),
/// and sizing then leaves that one alone. Sizing ahead changes nothing a step computes: a pooled
/// contact is reset as a new one is made, the constraints are rewritten for each contact solved,
/// and the buffers keep the same entries in the same order whatever their length.
/// </summary>
internal static class AetherPools
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly Type BroadPhaseBase = typeof(DynamicTreeBroadPhase).BaseType!;
    private static readonly FieldInfo? WorldStack = Field(typeof(World), "_stack", typeof(Body[]));
    private static readonly FieldInfo? IslandSolver = Field(typeof(Island), "_contactSolver", typeof(ContactSolver));
    private static readonly FieldInfo? IslandContacts = Field(typeof(Island), "_contacts", typeof(Contact[]));
    private static readonly FieldInfo? ContactPool = Field(typeof(ContactManager), "_contactPoolList", typeof(ContactListHead));
    private static readonly ConstructorInfo? NewContact =
        typeof(Contact).GetConstructor(Private, [typeof(Fixture), typeof(int), typeof(Fixture), typeof(int)]);
    private static readonly MethodInfo? SetContactNext = typeof(Contact).GetProperty(nameof(Contact.Next))?.GetSetMethod(nonPublic: true);
    private static readonly FieldInfo? MoveBuffer = Field(BroadPhaseBase, "_moveBuffer", typeof(int[]));
    private static readonly FieldInfo? MoveCapacity = Field(BroadPhaseBase, "_moveCapacity", typeof(int));
    private static readonly FieldInfo? MoveCount = Field(BroadPhaseBase, "_moveCount", typeof(int));
    private static readonly FieldInfo? PairBuffer = Field(BroadPhaseBase, "_pairBuffer", null);
    private static readonly FieldInfo? PairCapacity = Field(BroadPhaseBase, "_pairCapacity", typeof(int));
    private static readonly FieldInfo? PairCount = Field(BroadPhaseBase, "_pairCount", typeof(int));
    private static readonly FieldInfo? Tree = Field(BroadPhaseBase, "_tree", null);
    private static readonly FieldInfo? TreeCapacity = Tree == null ? null : Field(Tree.FieldType, "_nodeCapacity", typeof(int));

    /// <summary>The fields this needs that Aether does not have (empty when it has them all).</summary>
    public static string Missing
    {
        get
        {
            var missing = new List<string>();
            void Need(object? member, string name) { if (member == null) missing.Add(name); }
            Need(WorldStack, "World._stack");
            Need(IslandSolver, "Island._contactSolver");
            Need(IslandContacts, "Island._contacts");
            Need(ContactPool, "ContactManager._contactPoolList");
            Need(NewContact, "Contact(Fixture, int, Fixture, int)");
            Need(SetContactNext, "Contact.Next's setter");
            Need(MoveBuffer, "DynamicTreeBroadPhase._moveBuffer");
            Need(MoveCapacity, "DynamicTreeBroadPhase._moveCapacity");
            Need(MoveCount, "DynamicTreeBroadPhase._moveCount");
            Need(PairBuffer is { FieldType.IsArray: true } ? PairBuffer : null, "DynamicTreeBroadPhase._pairBuffer");
            Need(PairCapacity, "DynamicTreeBroadPhase._pairCapacity");
            Need(PairCount, "DynamicTreeBroadPhase._pairCount");
            Need(TreeCapacity, "DynamicTree._nodeCapacity");
            return string.Join(", ", missing);
        }
    }

    private static FieldInfo? Field(Type type, string name, Type? fieldType)
    {
        var f = type.GetField(name, Private);
        return f != null && (fieldType == null || f.FieldType == fieldType) ? f : null;
    }

    /// <summary>What the world's pools and buffers hold now (0 for any this cannot read).</summary>
    public static PhysicsCapacity Measure(World world)
    {
        var manager = world.ContactManager;
        var island = world.Island;
        var solver = IslandSolver?.GetValue(island) as ContactSolver;
        var broadPhase = manager.BroadPhase as DynamicTreeBroadPhase;
        var tree = broadPhase == null ? null : Tree?.GetValue(broadPhase);
        return new PhysicsCapacity(
            manager.ContactCount,
            manager.ContactCount + PooledContacts(manager),
            solver?._velocityConstraints?.Length ?? 0,
            (IslandContacts?.GetValue(island) as Contact[])?.Length ?? 0,
            island.Bodies?.Length ?? 0,
            (WorldStack?.GetValue(world) as Body[])?.Length ?? 0,
            broadPhase == null ? 0 : Int(MoveCapacity, broadPhase),
            broadPhase == null ? 0 : Int(PairCapacity, broadPhase),
            tree == null ? 0 : Int(TreeCapacity, tree));
    }

    private static int Int(FieldInfo? f, object owner) => f?.GetValue(owner) is int n ? n : 0;

    private static int PooledContacts(ContactManager manager)
    {
        if (ContactPool?.GetValue(manager) is not ContactListHead head) return 0;
        int n = 0;
        for (Contact? c = head.Next; c != null && c != head; c = c.Next) n++;
        return n;
    }

    /// <summary>Grows the world's pools and buffers to hold at least <paramref name="want"/>
    /// (never shrinks one). Makes everything it needs now, so the steps after it make nothing
    /// while they stay within it. The broad phase's tree is not sized: it grows as bodies are
    /// added, which a scene does while it is built.</summary>
    public static void Reserve(World world, PhysicsCapacity want)
    {
        var have = Measure(world);
        var manager = world.ContactManager;
        var island = world.Island;

        if (want.IslandBodies > have.IslandBodies || want.IslandContacts > have.IslandContacts)
            island.Reset(Math.Max(want.IslandBodies, have.IslandBodies), Math.Max(want.IslandContacts, have.IslandContacts), island.JointCapacity, manager);
        if (want.SearchStack > have.SearchStack && WorldStack != null)
        {
            var stack = (Body[])WorldStack.GetValue(world)!;
            Array.Resize(ref stack, want.SearchStack);
            WorldStack.SetValue(world, stack);
        }
        if (want.SolverConstraints > have.SolverConstraints && IslandSolver?.GetValue(island) is ContactSolver solver)
            GrowConstraints(solver, want.SolverConstraints);
        if (want.ContactObjects > have.ContactObjects) FillContactPool(manager, want.ContactObjects - have.ContactObjects);
        if (manager.BroadPhase is DynamicTreeBroadPhase broadPhase)
        {
            GrowBuffer(broadPhase, MoveBuffer, MoveCapacity, MoveCount, want.MoveBuffer);
            GrowBuffer(broadPhase, PairBuffer, PairCapacity, PairCount, want.PairBuffer);
        }
    }

    private static void GrowConstraints(ContactSolver solver, int count)
    {
        int old = solver._velocityConstraints?.Length ?? 0;
        Array.Resize(ref solver._velocityConstraints, count);
        Array.Resize(ref solver._positionConstraints, count);
        for (int i = old; i < count; i++)
        {
            solver._velocityConstraints[i] = new ContactVelocityConstraint();
            solver._positionConstraints[i] = new ContactPositionConstraint();
        }
    }

    private static void FillContactPool(ContactManager manager, int count)
    {
        if (NewContact == null || SetContactNext == null || ContactPool?.GetValue(manager) is not ContactListHead head) return;
        object?[] noFixtures = [null, 0, null, 0];
        object?[] next = new object?[1];
        for (int i = 0; i < count; i++)
        {
            var c = (Contact)NewContact.Invoke(noFixtures);
            next[0] = head.Next;
            SetContactNext.Invoke(c, next);
            next[0] = c;
            SetContactNext.Invoke(head, next);
        }
    }

    /// <summary>Hands the pooled contacts and the solver's constraints of a world that is done with
    /// (every body gone, so every contact it made is in its pool) to the world that replaces it,
    /// so the new one starts with all the old one had made instead of making it again.</summary>
    public static void Adopt(World from, World to)
    {
        if (IslandSolver?.GetValue(from.Island) is ContactSolver old && IslandSolver.GetValue(to.Island) is ContactSolver solver
            && (old._velocityConstraints?.Length ?? 0) > (solver._velocityConstraints?.Length ?? 0))
        {
            solver._velocityConstraints = old._velocityConstraints;
            solver._positionConstraints = old._positionConstraints;
            old._velocityConstraints = [];
            old._positionConstraints = [];
        }
        if (SetContactNext == null || ContactPool?.GetValue(from.ContactManager) is not ContactListHead oldHead
            || ContactPool.GetValue(to.ContactManager) is not ContactListHead head || oldHead.Next == oldHead) return;
        var tail = oldHead.Next;
        while (tail.Next != oldHead) tail = tail.Next;
        SetContactNext.Invoke(tail, [head.Next]);
        SetContactNext.Invoke(head, [oldHead.Next]);
        SetContactNext.Invoke(oldHead, [oldHead]);
    }

    /// <summary>A broad-phase buffer made <paramref name="capacity"/> long, its entries in use kept.</summary>
    private static void GrowBuffer(object owner, FieldInfo? buffer, FieldInfo? capacityField, FieldInfo? countField, int capacity)
    {
        if (buffer == null || capacityField == null || countField == null) return;
        if (Int(capacityField, owner) >= capacity || buffer.GetValue(owner) is not Array old) return;
        var grown = Array.CreateInstance(old.GetType().GetElementType()!, capacity);
        Array.Copy(old, grown, Math.Min(Int(countField, owner), old.Length));
        buffer.SetValue(owner, grown);
        capacityField.SetValue(owner, capacity);
    }
}
