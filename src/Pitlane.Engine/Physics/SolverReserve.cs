namespace Pitlane.Engine.Physics;

using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

/// <summary>
/// Makes room ahead in the physics library's own tables: the contacts kept by body pair, the
/// spare contact and island objects it reuses, and each body's lists of contacts and neighbours.
/// The library grows these the first time a pile-up needs them, in the middle of a race; sized
/// here when the bodies come in, a crowd of touching cars allocates nothing. The library has no
/// public way to say how big they should be, so this reaches its fields by name; should a field
/// not be found (another version of the library), that table just grows as it would have.
/// Only capacities change: what the tables hold, and the order it is visited in, stays the same.
/// </summary>
internal static class SolverReserve
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Fields);
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Fields);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Fields);
    private static readonly FieldInfo? Islands = typeof(World).GetField("islands", Fields);
    private static readonly FieldInfo? IslandElements = Islands?.FieldType.GetField("elements", Fields);
    private static readonly FieldInfo?[] ArbiterLists =
    {
        typeof(World).GetField("dispatchArbiters", Fields),
        typeof(World).GetField("retiredArbiters", Fields),
    };
    private static readonly FieldInfo?[] ArbiterBags =
    {
        typeof(World).GetField("deferredArbiters", Fields),
        typeof(World).GetField("brokenArbiters", Fields),
    };
    private static readonly Type? IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly string[] IslandSearches = { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" };
    private static readonly FieldInfo? ShardDictionaries = Arbiters?.FieldType.GetField("dictionaries", Fields);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Fields);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Fields);

    /// <summary>Room for <paramref name="contacts"/> touching shape pairs and <paramref name="islands"/> islands of up to <paramref name="bodies"/> bodies.</summary>
    public static void World(World world, int contacts, int islands, int bodies)
    {
        if (Arbiters?.GetValue(world) is { } sharded && ShardDictionaries?.GetValue(sharded) is Array shards && shards.Length > 0)
        {
            // Pairs spread over the shards by hash: twice a fair share, and some, covers how unevenly.
            object[] room = { contacts / shards.Length * 2 + 16 };
            foreach (var shard in shards)
                shard?.GetType().GetMethod("EnsureCapacity", new[] { typeof(int) })?.Invoke(shard, room);
        }
        foreach (var field in ArbiterLists)
            if (field?.GetValue(world) is List<Arbiter> list && list.Capacity < contacts) list.Capacity = contacts;
        foreach (var field in ArbiterBags) GrowBag(field?.GetValue(world), contacts);
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiterPool)
        {
            arbiterPool.EnsureCapacity(contacts);
            while (arbiterPool.Count < contacts) arbiterPool.Push(new Arbiter());
        }
        // The walks that split an island, kept by the library per thread (the thread that steps).
        foreach (var name in IslandSearches)
        {
            switch (IslandHelper?.GetProperty(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(null))
            {
                case Queue<RigidBody> queue: queue.EnsureCapacity(bodies); break;
                case List<RigidBody> list when list.Capacity < bodies: list.Capacity = bodies; break;
            }
        }
        // Islands merge into one of their number when bodies touch: each may come to hold them all.
        if (Islands?.GetValue(world) is { } islandSet && IslandElements?.GetValue(islandSet) is Island[] live)
            foreach (var island in live)
                if (island != null && IslandBodies?.GetValue(island) is HashSet<RigidBody> members) members.EnsureCapacity(bodies);
        if (IslandPool?.GetValue(world) is Stack<Island> islandPool)
        {
            islandPool.EnsureCapacity(2 * islands); // the spares and every island merged away
            while (islandPool.Count < islands)
            {
                if (Activator.CreateInstance(typeof(Island), true) is not Island island) break;
                if (IslandBodies?.GetValue(island) is HashSet<RigidBody> members) members.EnsureCapacity(bodies);
                islandPool.Push(island);
            }
        }
    }

    /// <summary>An empty bag of the library's (an array and a count) given a longer array.</summary>
    private static void GrowBag(object? bag, int length)
    {
        if (bag == null) return;
        var type = bag.GetType();
        var items = type.GetField("array", Fields);
        var count = type.GetField("counter", Fields);
        if (items?.GetValue(bag) is not Array array || count?.GetValue(bag) is not int n) return;
        if (n != 0 || array.Length >= length) return;
        items.SetValue(bag, Array.CreateInstance(array.GetType().GetElementType()!, length));
    }

    /// <summary>Room on one body for <paramref name="contacts"/> touching shape pairs.</summary>
    public static void Body(RigidBody? body, int contacts)
    {
        if (body == null) return;
        if (BodyContacts?.GetValue(body) is HashSet<Arbiter> touching) touching.EnsureCapacity(contacts);
        if (BodyConnections?.GetValue(body) is List<RigidBody> neighbours && neighbours.Capacity < contacts) neighbours.Capacity = contacts;
    }
}
