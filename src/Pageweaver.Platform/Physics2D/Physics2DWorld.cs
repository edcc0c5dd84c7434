using System.Numerics;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Physics2D;

/// <summary>
/// The world's 2D colliders: point and ray queries that return every hit, and the trigger-contact
/// pass of each frame, which reports enter and exit once per pair and overlap when one of the two
/// is a trigger and at least one has a body.
/// </summary>
public sealed class Physics2DWorld
{
    /// <summary>Every layer but <see cref="Layers.IgnoreRaycast"/>: what picking and ray casts see by default.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private readonly List<Collider2D> colliders = [];
    private readonly List<Collider2D> snapshot = [];

    // The hits of the cast in progress, kept from cast to cast so that a tap among many colliders does not grow a new list.
    private readonly List<RaycastHit2D> hitBuffer = [];
    private readonly List<Rigidbody2D?> bodies = [];
    private readonly List<int> bodied = [];
    private readonly List<ContactPair> entered = [];
    private readonly List<ContactPair> exited = [];
    private HashSet<ContactPair> contacts = [];
    private HashSet<ContactPair> previousContacts = [];

    internal Physics2DWorld()
    {
    }

    /// <summary>The enabled colliders on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>
    /// Casts a ray and returns every collider it meets, nearest first. With a zero direction it
    /// returns every collider that contains the origin, in the order they were enabled.
    /// </summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = hitBuffer;
        hits.Clear();
        bool pointCast = direction.LengthSquared() < 1e-12f;
        var unit = pointCast ? Vector2.Zero : Vector2.Normalize(direction);
        foreach (var collider in colliders)
        {
            // A point cast asks for the layer only of a collider that holds the point, so a miss never reads its
            // scene object; a ray cast asks first, before the dearer ray test.
            if (pointCast)
            {
                collider.RefreshShape();
                if (collider.Shape.Contains(origin) && OnLayers(collider, layerMask))
                {
                    hits.Add(new RaycastHit2D(collider, origin, 0f));
                }

                continue;
            }

            if (!OnLayers(collider, layerMask))
            {
                continue;
            }

            collider.RefreshShape();
            if (collider.Shape.TryRayEntry(origin, unit, distance, out float along))
            {
                hits.Add(new RaycastHit2D(collider, origin + (unit * along), along));
            }
        }

        // A stable sort keeps colliders at the same distance in the order they were enabled; a point cast's hits are all at 0.
        return pointCast ? hits.ToArray() : hits.OrderBy(h => h.Distance).ToArray();
    }

    /// <summary>Every collider that contains the world point.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(point, Vector2.Zero, 0f, layerMask).Select(h => h.Collider).ToArray();

    internal void Register(Collider2D collider)
    {
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }
    }

    internal void Unregister(Collider2D collider) => colliders.Remove(collider);

    /// <summary>Finds this frame's overlapping pairs and reports the pairs that began or ended since the last frame.</summary>
    internal void ReportTriggerContacts()
    {
        (previousContacts, contacts) = (contacts, previousContacts);
        contacts.Clear();
        snapshot.Clear();
        snapshot.AddRange(colliders);
        bodies.Clear();
        bodied.Clear();
        for (int i = 0; i < snapshot.Count; i++)
        {
            var body = snapshot[i].AttachedRigidbody;
            bodies.Add(body);
            if (body is not null)
            {
                bodied.Add(i);
            }
        }

        // Only a pair with a body can touch, so the pairs are walked from the bodied colliders: a page of a few moving
        // pictures among hundreds of words costs bodies times colliders, not colliders squared. The pairs still come in
        // the order (i, j), i < j, so contacts begin and end in the order they always have.
        if (bodied.Count > 0)
        {
            foreach (var collider in snapshot)
            {
                collider.RefreshShape();
            }

            int nextBodied = 0;
            for (int i = 0; i < snapshot.Count; i++)
            {
                while (nextBodied < bodied.Count && bodied[nextBodied] <= i)
                {
                    nextBodied++;
                }

                if (bodies[i] is not null)
                {
                    for (int j = i + 1; j < snapshot.Count; j++)
                    {
                        AddContactIfTouching(i, j);
                    }
                }
                else
                {
                    for (int k = nextBodied; k < bodied.Count; k++)
                    {
                        AddContactIfTouching(i, bodied[k]);
                    }
                }
            }
        }

        entered.Clear();
        exited.Clear();
        foreach (var pair in contacts)
        {
            if (!previousContacts.Contains(pair))
            {
                entered.Add(pair);
            }
        }

        foreach (var pair in previousContacts)
        {
            if (!contacts.Contains(pair))
            {
                exited.Add(pair);
            }
        }

        foreach (var pair in exited)
        {
            Deliver(pair.A, pair.B, enter: false);
            Deliver(pair.B, pair.A, enter: false);
        }

        foreach (var pair in entered)
        {
            Deliver(pair.A, pair.B, enter: true);
            Deliver(pair.B, pair.A, enter: true);
        }
    }

    private static bool OnLayers(Collider2D collider, int layerMask) => (layerMask & (1 << collider.SceneObject.Layer)) != 0;

    // A pair touches when one is a trigger, they are on different objects, at least one has a body and not both the same one.
    private void AddContactIfTouching(int i, int j)
    {
        var a = snapshot[i];
        var b = snapshot[j];
        if ((a.IsTrigger || b.IsTrigger) && a.SceneObject != b.SceneObject && bodies[i] != bodies[j] && a.Shape.Overlaps(b.Shape))
        {
            contacts.Add(ContactPair.Of(a, b));
        }
    }

    /// <summary>Calls the trigger callback on every live, enabled component of <paramref name="receiver"/>'s object.</summary>
    private static void Deliver(Collider2D receiver, Collider2D other, bool enter)
    {
        if (!receiver.IsAlive())
        {
            return;
        }

        var components = receiver.SceneObject.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsAlive() || !component.Enabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    component.RunOnTriggerEnter2D(other);
                }
                else
                {
                    component.RunOnTriggerExit2D(other);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
