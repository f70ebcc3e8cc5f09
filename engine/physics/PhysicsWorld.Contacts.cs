/*
 * Turns Jitter2's contacts and the step's trigger overlaps into enter, stay and exit callbacks on
 * components. CollectContacts sorts the current pairs, merges them with those of the step before
 * and queues the differences in _events, with their contact points in _points; Dispatch then
 * delivers them. The merge and the binary search need each pair list sorted and free of
 * duplicates. When a collider leaves the world, QueueExits takes its pairs out of the lists and
 * holds their exits in _pendingExits until the next collection.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Hearth;

public sealed partial class PhysicsWorld
{
    /// <summary>Pairs in touch and in trigger overlap right now (after the last step), for diagnostics and tests.</summary>
    public int TouchingPairCount => _collisionsBefore.Count;

    /// <summary>
    /// Reads the "before" list because the swap ending CollectContacts leaves the newest pairs
    /// there.
    /// </summary>
    public int TriggerPairCount => _triggersBefore.Count;

    private void CollectContacts()
    {
        SortUnique(_triggersNow);

        // Jitter2 does not test sleeping pairs: a body asleep inside a volume is still inside it.
        int found = _triggersNow.Count;
        for (int i = 0; i < _triggersBefore.Count; i++)
        {
            ContactPair pair = _triggersBefore[i];
            // Only the first found entries are sorted; pairs carried over are appended behind them
            // and must stay out of the search.
            if (_triggersNow.BinarySearch(0, found, pair, ContactPairOrder.Instance) < 0 && StillOverlapsAsleep(pair))
            {
                _triggersNow.Add(pair);
            }
        }

        if (_triggersNow.Count != found)
        {
            SortUnique(_triggersNow);
        }

        // After the last swap this list still holds pairs from two steps back. The trigger list is
        // not cleared here, as it arrives holding this step's overlaps.
        _collisionsNow.Clear();
        Span<ContactData> contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // An entry without any contact bit set has no touching points, so it makes no pair.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            {
                continue;
            }

            if (_byShape.TryGetValue(cd.Key.Key1, out Collider? a) && _byShape.TryGetValue(cd.Key.Key2, out Collider? b))
            {
                _collisionsNow.Add(ContactPair.Of(a, b, i));
            }
        }

        SortUnique(_collisionsNow, contacts);

        _events.Clear();
        _points.Clear();
        // Exits queued by departed colliders go first, so they are delivered ahead of this step's
        // events.
        _events.AddRange(_pendingExits);
        _pendingExits.Clear();
        Merge(_triggersBefore, _triggersNow, true, contacts);
        Merge(_collisionsBefore, _collisionsNow, false, contacts);
        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
        (_collisionsBefore, _collisionsNow) = (_collisionsNow, _collisionsBefore);
    }

    /// <summary>
    /// Decides whether a trigger pair missing from this step is kept. If either side is awake, its
    /// absence is a real exit. Otherwise the pair stays unless something ended it without movement:
    /// a collider left the world, the layers stopped colliding, detection was switched off or the
    /// pair was ignored.
    /// </summary>
    private bool StillOverlapsAsleep(in ContactPair pair) =>
        pair.A.World == this && pair.B.World == this && !IsAwake(pair.A) && !IsAwake(pair.B) &&
        LayersCollide(pair.A.Layer, pair.B.Layer) && pair.A.AttachedRigidbody is not { DetectCollisions: false } &&
        pair.B.AttachedRigidbody is not { DetectCollisions: false } && !_ignoredPairs.Contains(pair.Key);

    /// <summary>
    /// A collider without a body counts as not awake, so a sleeper inside a static volume keeps its
    /// overlap.
    /// </summary>
    private static bool IsAwake(Collider c) => c.AttachedRigidbody?.Body is { IsActive: true };

    private static void SortUnique(List<ContactPair> pairs) => SortUnique(pairs, default);

    /// <summary>
    /// Sorts in place, then keeps the first of each run with the same colliders, so the order set
    /// by After decides which contact survives. Keys 5, 3, 5 become 3, 5, 5 and then 3, 5.
    /// </summary>
    private static void SortUnique(List<ContactPair> pairs, Span<ContactData> contacts)
    {
        if (pairs.Count < 2)
        {
            return;
        }

        // Insertion sort: the lists are short and nearly in order from step to step, and (unlike List.Sort with a
        // comparer) it allocates nothing.
        Span<ContactPair> span = CollectionsMarshal.AsSpan(pairs);
        for (int i = 1; i < span.Length; i++)
        {
            ContactPair item = span[i];
            int j = i - 1;
            while (j >= 0 && After(span[j], item, contacts))
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = item;
        }

        int write = 1;
        for (int read = 1; read < pairs.Count; read++)
        {
            if (!pairs[read].SameColliders(pairs[write - 1]))
            {
                pairs[write++] = pairs[read];
            }
        }

        pairs.RemoveRange(write, pairs.Count - write);
    }

    /// <summary>
    /// Collider ids first; a pair touching in several contacts (a body on a mesh's triangles) keeps the one of the
    /// lowest shape ids, not the first in Jitter2's buffer, whose order follows a hash seeded anew in every process.
    /// </summary>
    private static bool After(in ContactPair a, in ContactPair b, Span<ContactData> contacts)
    {
        if (a.Key != b.Key)
        {
            return a.Key > b.Key;
        }

        // Without contacts to compare, equal keys count as equal, which stops the insertion and
        // avoids indexing with a negative contact.
        if (a.Contact < 0 || b.Contact < 0 || contacts.IsEmpty)
        {
            return false;
        }

        ref ContactData ca = ref contacts[a.Contact];
        ref ContactData cb = ref contacts[b.Contact];
        return ca.Key.Key1 != cb.Key.Key1 ? ca.Key.Key1 > cb.Key.Key1 : ca.Key.Key2 > cb.Key.Key2;
    }

    /// <summary>
    /// Walks both sorted lists side by side. With keys 2, 5 before and 5, 9 now, it reports Exit
    /// for 2, Stay for 5 and Enter for 9.
    /// </summary>
    private void Merge(List<ContactPair> before, List<ContactPair> now, bool trigger, Span<ContactData> contacts)
    {
        int i = 0;
        int j = 0;
        while (i < before.Count || j < now.Count)
        {
            // A list that has run out counts as larger, so the rest of the other one drains as
            // exits or enters.
            int order = i >= before.Count ? 1 : j >= now.Count ? -1 : before[i].Key.CompareTo(now[j].Key);
            if (order < 0)
            {
                // Passes -1 because the old pair's contact index refers to an earlier state of the
                // buffer.
                AddEvent(ContactEventKind.Exit, trigger, before[i], -1, contacts);
                i++;
            }
            else if (order > 0)
            {
                AddEvent(ContactEventKind.Enter, trigger, now[j], now[j].Contact, contacts);
                j++;
            }
            else
            {
                AddEvent(ContactEventKind.Stay, trigger, now[j], now[j].Contact, contacts);
                i++;
                j++;
            }
        }
    }

    private void AddEvent(ContactEventKind kind, bool trigger, in ContactPair pair, int contact, Span<ContactData> contacts)
    {
        int start = _points.Count;
        int count = 0;
        Vector3 relative = Vector3.Zero;
        if (!trigger)
        {
            // Velocity of A relative to B, from the values held from before the step; a collider
            // without a body counts as at rest.
            relative = (pair.A.AttachedRigidbody?.VelocityBeforeStep ?? Vector3.Zero) - (pair.B.AttachedRigidbody?.VelocityBeforeStep ?? Vector3.Zero);
            if (contact >= 0)
            {
                count = CopyPoints(pair, ref contacts[contact]);
            }
        }

        _events.Add(new ContactEvent(kind, trigger, pair.A, pair.B, start, count, relative));
    }

    /// <summary>Copies a contact's points twice: normals toward A, then toward B.</summary>
    private int CopyPoints(in ContactPair pair, ref ContactData cd)
    {
        Vector3 p1 = cd.Body1.Data.Position;
        Vector3 p2 = cd.Body2.Data.Position;

        // Jitter2 pushes its second shape along the normal: the normal points from the first shape to the second.
        bool aFirst = _byShape.TryGetValue(cd.Key.Key1, out Collider? first) && first == pair.A;
        int start = _points.Count;
        uint mask = cd.UsageMask;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0)
            {
                continue;
            }

            ref ContactData.Contact c = ref Point(ref cd, k);
            Vector3 w1 = p1 + (Vector3)c.RelativePosition1;
            Vector3 w2 = p2 + (Vector3)c.RelativePosition2;
            Vector3 n = c.Normal;
            // Negative when the shapes overlap: with an upward normal, a first surface at height
            // 1.00 and a second at 0.98 give -0.02.
            float separation = Vector3.Dot(w2 - w1, n);
            Vector3 towardA = aFirst ? -n : n;
            _points.Add(new ContactPoint((w1 + w2) * 0.5f, towardA, separation));
        }

        // The mirrored copies follow as a second block of equal length. With start 10 and count 2,
        // slots 10 and 11 face A, 12 and 13 face B; Deliver relies on this layout.
        int count = _points.Count - start;
        for (int k = 0; k < count; k++)
        {
            ContactPoint p = _points[start + k];
            _points.Add(p with { Normal = -p.Normal });
        }

        return count;
    }

    /// <summary>
    /// Returns a reference into the contact itself, not a copy. Callers keep k within 0..3.
    /// </summary>
    private static ref ContactData.Contact Point(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }

    /// <summary>A collider leaves the world: its overlaps end, reported at the next step's callbacks.</summary>
    private void QueueExits(Collider c)
    {
        QueueExits(c, _triggersBefore, true);
        QueueExits(c, _collisionsBefore, false);
        // Within a step the new trigger list may already name this collider, and the merge would
        // report it as touching.
        if (_inStep)
        {
            QueueExits(c, _triggersNow, true);
        }
    }

    private void QueueExits(Collider c, List<ContactPair> pairs, bool trigger)
    {
        int write = 0;
        for (int read = 0; read < pairs.Count; read++)
        {
            ContactPair pair = pairs[read];
            if (pair.A == c || pair.B == c)
            {
                // Carries no points and zero velocity, unlike an exit found by the merge, which
                // still has a relative velocity.
                _pendingExits.Add(new ContactEvent(ContactEventKind.Exit, trigger, pair.A, pair.B, 0, 0, Vector3.Zero));
            }
            else
            {
                // Closing the gaps in place keeps the remaining pairs in order, as the next merge
                // requires.
                pairs[write++] = pair;
            }
        }

        pairs.RemoveRange(write, pairs.Count - write);
    }

    private void Dispatch()
    {
        for (int e = 0; e < _events.Count; e++)
        {
            ContactEvent ev = _events[e];
            // An earlier callback may have removed a collider, so its enter or stay is dropped.
            // Exits still go out, since a collider that left is often their very cause.
            if (ev.Kind != ContactEventKind.Exit && (ev.A.World != this || ev.B.World != this))
            {
                continue;
            }

            Deliver(ev, ev.A, ev.B, true);
            Deliver(ev, ev.B, ev.A, false);
        }

        _events.Clear();
    }

    private void Deliver(in ContactEvent ev, Collider self, Collider other, bool sideA)
    {
        if (!ev.Trigger)
        {
            // One shared object is refilled for each side, so its contents hold only during the
            // callback. Side B gets the negated velocity and the second block of points.
            _collision.Set(other, sideA ? ev.RelativeVelocity : -ev.RelativeVelocity, ev.PointStart + (sideA ? 0 : ev.PointCount), ev.PointCount);
        }

        SceneObject obj = self.SceneObject;
        SendTo(obj, ev, other);
        // A collider on a child object also reports to its body's object; the comparison prevents
        // a double call when both are the same.
        if (self.AttachedRigidbody is { } body && body.SceneObject != obj)
        {
            SendTo(body.SceneObject, ev, other);
        }
    }

    private void SendTo(SceneObject obj, in ContactEvent ev, Collider other)
    {
        int need = ev.Trigger ? ContactHooks.Trigger : ContactHooks.Collision;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled || (ContactHooks.Of(c.GetType()) & need) == 0)
            {
                continue;
            }

            try
            {
                // The trigger cases come first, so the plain Enter, Stay and default cases are
                // reached only by collisions.
                switch (ev.Kind)
                {
                    case ContactEventKind.Enter when ev.Trigger:
                        c.OnTriggerEnter(other);
                        break;
                    case ContactEventKind.Stay when ev.Trigger:
                        c.OnTriggerStay(other);
                        break;
                    case ContactEventKind.Exit when ev.Trigger:
                        c.OnTriggerExit(other);
                        break;
                    case ContactEventKind.Enter:
                        c.OnCollisionEnter(_collision);
                        break;
                    case ContactEventKind.Stay:
                        c.OnCollisionStay(_collision);
                        break;
                    default:
                        c.OnCollisionExit(_collision);
                        break;
                }
            }
            catch (Exception e)
            {
                // Caught per component, so one failing callback doesn't keep the others from
                // theirs.
                Log.Exception(e);
            }
        }
    }
}
