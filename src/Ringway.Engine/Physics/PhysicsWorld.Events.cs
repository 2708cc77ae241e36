using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ringway.Engine;

// Contacts and trigger overlaps. Both are found after the world step by looking at the world as it is
// (the contacts the solver holds, and what each trigger volume overlaps now) and comparing with the
// previous step, so nothing runs inside the solver's callbacks and a sleeping body inside a trigger
// keeps overlapping. Events go out in an order that depends only on the order colliders joined.
//
// Per step, in this order: contacts that began; for each overlapping pair its begin (when new) and its
// stay (every step, the first included); then the ends of the pairs that no longer overlap. A collider that
// a handler takes out of the world (deactivates or disables) takes part in no later event of that step,
// and a pair whose begin was never heard never ends, so every script hears begins and ends in pairs.
//
// Who hears what: a solid contact is reported once per pair of bodies (all the shapes of one rigid body
// count as one party) when it begins; an overlap once per pair of colliders. Each party's collider object
// hears it, and so does the object carrying its rigid body when that is another object.
//
// Which pairs touch: solid contacts need a dynamic body on at least one side (a kinematic body against a
// fixed collider makes none: neither can push the other). A trigger volume overlaps any other collider,
// solid or trigger, as long as at least one of the two belongs to a rigid body, dynamic or kinematic (so a
// bus standing kinematic in a bay still overlaps the bay's corners). Two colliders without bodies never
// report each other: otherwise a ring hung on a building or a bay laid into the road would report its
// neighbour from the first step on. The colliders of one body never overlap each other. Nor do two colliders
// whose layers do not meet (see Collider), for contacts and overlaps alike.
public sealed partial class PhysicsWorld
{
    enum EventKind : byte { Contact, OverlapBegin, OverlapStay, OverlapEnd }

    /// <summary>A pair found in a step. For contacts the normal points from A towards B.</summary>
    struct Pair
    {
        public long Key;
        public Collider A, B;
        public SceneObject BodyA, BodyB;
        public Vector3 Point, Normal;
        public EventKind Kind;
    }

    readonly List<Pair> contactsNow = new();
    readonly Dictionary<long, int> contactIndex = new();
    HashSet<long> contactKeysBefore = new(), contactKeysNow = new();
    List<Pair> overlapsBefore = new(), overlapsNow = new();
    HashSet<long> overlapKeysBefore = new(), overlapKeysNow = new();
    readonly List<Pair> events = new();
    static readonly Comparison<Pair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    // the script call in progress; the delegates below read these so that no call allocates
    Script? curScript;
    Collider? curOther;
    Contact curContact;
    readonly Action callBegin, callStay, callEnd, callContact;

    static long KeyOf(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void CollectContacts()
    {
        contactsNow.Clear();
        contactIndex.Clear();
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.Component is null) continue;
            foreach (var arbiter in s.Body.Contacts) AddContact(arbiter);
        }
        // the solver keeps its contacts in hashed sets: sort for an order that is the same in every run
        // (sorting the span with a comparison allocates nothing; List.Sort with a comparer would)
        CollectionsMarshal.AsSpan(contactsNow).Sort(ByKey);

        (contactKeysBefore, contactKeysNow) = (contactKeysNow, contactKeysBefore);
        contactKeysNow.Clear();
        foreach (var p in contactsNow)
        {
            contactKeysNow.Add(p.Key);
            if (contactKeysBefore.Contains(p.Key)) continue;
            var e = p;
            e.Kind = EventKind.Contact;
            events.Add(e);
        }
    }

    void AddContact(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        // Key1 and Key2 are the shape ids; the normal points from Body1 towards Body2
        bool flipped = false;
        var a = FindShape(arbiter.Body1, cd.Key.Key1);
        ColliderShape? b;
        if (a is null)
        {
            a = FindShape(arbiter.Body2, cd.Key.Key1);
            b = FindShape(arbiter.Body1, cd.Key.Key2);
            flipped = true;
        }
        else b = FindShape(arbiter.Body2, cd.Key.Key2);
        if (a is null || b is null) return;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.slot is not { } sa || cb.slot is not { } sb || sa.Party == sb.Party) return;

        long key = KeyOf(sa.Party, sb.Party);
        if (contactIndex.TryGetValue(key, out int at))
        {
            // several shapes of the same two bodies touch: report the pair that joined first
            var held = contactsNow[at];
            if (SerialOrder(ca, cb) >= SerialOrder(held.A, held.B)) return;
        }

        ref ContactData.Contact point = ref cd.Contact0;
        uint used = cd.UsageMask;
        if ((used & ContactData.MaskContact0) == 0)
        {
            if ((used & ContactData.MaskContact1) != 0) point = ref cd.Contact1;
            else if ((used & ContactData.MaskContact2) != 0) point = ref cd.Contact2;
            else if ((used & ContactData.MaskContact3) != 0) point = ref cd.Contact3;
        }
        Vector3 world1 = arbiter.Body1.Position + point.RelativePosition1;
        Vector3 normal = point.Normal;
        var pair = new Pair
        {
            Key = key, A = ca, B = cb, BodyA = sa.Object, BodyB = sb.Object,
            Point = world1, Normal = flipped ? -normal : normal,
        };
        if (contactIndex.TryGetValue(key, out at)) contactsNow[at] = pair;
        else
        {
            contactIndex[key] = contactsNow.Count;
            contactsNow.Add(pair);
        }
    }

    static long SerialOrder(Collider x, Collider y) => KeyOf(x.serial, y.serial);

    static ColliderShape? FindShape(JBody body, ulong id)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == id) return shapes[i] as ColliderShape;
        return null;
    }

    void CollectOverlaps()
    {
        (overlapsBefore, overlapsNow) = (overlapsNow, overlapsBefore);
        (overlapKeysBefore, overlapKeysNow) = (overlapKeysNow, overlapKeysBefore);
        overlapsNow.Clear();
        overlapKeysNow.Clear();

        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.shape is not { } ts || t.slot is not { } tslot) continue;
            queryHits.Clear();
            var box = ts.WorldBoundingBox;
            world.DynamicTree.Query(queryHits, box);
            for (int j = 0; j < queryHits.Count; j++)
            {
                if (queryHits[j] is not ColliderShape os || os == ts) continue;
                var o = os.Collider;
                if (o.slot is not { } oslot || oslot == tslot) continue;
                if (tslot.Component is null && oslot.Component is null) continue;
                if (!Collider.Meet(t, o)) continue;
                long key = KeyOf(t.serial, o.serial);
                if (overlapKeysNow.Contains(key)) continue; // two triggers find each other twice
                JQuaternion ra = tslot.Body.Orientation, rb = oslot.Body.Orientation;
                JVector pa = tslot.Body.Position, pb = oslot.Body.Position;
                if (!NarrowPhase.Overlap(ts, (RigidBodyShape)os, ra, rb, pa, pb)) continue;
                overlapKeysNow.Add(key);
                bool tFirst = t.serial < o.serial;
                overlapsNow.Add(new Pair
                {
                    Key = key,
                    A = tFirst ? t : o, B = tFirst ? o : t,
                    BodyA = tFirst ? tslot.Object : oslot.Object, BodyB = tFirst ? oslot.Object : tslot.Object,
                });
            }
        }
        queryHits.Clear();

        // "while overlapping" runs in every step of the overlap, the first one included (right after its begin)
        foreach (var p in overlapsNow)
        {
            var e = p;
            if (!overlapKeysBefore.Contains(p.Key))
            {
                e.Kind = EventKind.OverlapBegin;
                events.Add(e);
            }
            e.Kind = EventKind.OverlapStay;
            events.Add(e);
        }
        // pairs that are gone, also those whose collider left the world (deactivated or disabled); not those
        // whose begin was dropped last step (they are missing from the keys of last step)
        foreach (var p in overlapsBefore)
        {
            if (overlapKeysNow.Contains(p.Key) || !overlapKeysBefore.Contains(p.Key)) continue;
            var e = p;
            e.Kind = EventKind.OverlapEnd;
            events.Add(e);
        }
    }

    void Deliver()
    {
        for (int i = 0; i < events.Count && !disposed; i++)
        {
            var e = events[i];
            // A handler earlier in this step took one of the two out of the world (deactivated or disabled
            // it): from then on the collider takes part in nothing more this step. A pair whose begin is
            // dropped so was never heard, so it must not end either: it leaves this step's pairs, and if it
            // still overlaps next step (the collider came back at once) it begins then.
            if (e.Kind != EventKind.OverlapEnd && (e.A.slot is null || e.B.slot is null))
            {
                if (e.Kind == EventKind.OverlapBegin) overlapKeysNow.Remove(e.Key);
                else if (e.Kind == EventKind.Contact) contactKeysNow.Remove(e.Key);
                // a stay after a begin heard in an earlier step: its end comes next step
                continue;
            }
            // the stay right after a begin that was dropped
            if (e.Kind == EventKind.OverlapStay && !overlapKeysNow.Contains(e.Key)) continue;
            if (e.Kind == EventKind.Contact)
            {
                curContact = new Contact(e.B, e.B.Owner, e.BodyB, e.Point, -e.Normal);
                SendBoth(e.A.Owner, e.BodyA, e.Kind, e.B);
                curContact = new Contact(e.A, e.A.Owner, e.BodyA, e.Point, e.Normal);
                SendBoth(e.B.Owner, e.BodyB, e.Kind, e.A);
            }
            else
            {
                SendBoth(e.A.Owner, e.BodyA, e.Kind, e.B);
                SendBoth(e.B.Owner, e.BodyB, e.Kind, e.A);
            }
        }
        events.Clear();
        curScript = null;
        curOther = null;
        curContact = default;
    }

    void SendBoth(SceneObject own, SceneObject body, EventKind kind, Collider other)
    {
        Send(own, kind, other);
        if (body != own) Send(body, kind, other);
    }

    void Send(SceneObject to, EventKind kind, Collider other)
    {
        var components = to.Components;
        for (int i = 0; i < components.Count && !disposed; i++)
        {
            if (components[i] is not Script { IsLive: true } s) continue;
            curScript = s;
            curOther = other;
            switch (kind)
            {
                case EventKind.Contact: scene.Runtime.Guard(s, "solid contact", callContact); break;
                case EventKind.OverlapBegin: scene.Runtime.Guard(s, "overlap begin", callBegin); break;
                case EventKind.OverlapStay: scene.Runtime.Guard(s, "overlap stay", callStay); break;
                default: scene.Runtime.Guard(s, "overlap end", callEnd); break;
            }
        }
    }
}
