using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const int MaxDeliveryRounds = 8;

    private readonly Action<Arbiter> _onBeginCollide;
    /// <summary>Body pairs touching now, by pair key; a pair leaves when its last arbiter is gone.</summary>
    /// <summary>Sized for a pile-up from the start, so that a crash does not grow them in the middle of a race.</summary>
    private const int ExpectedPairs = 64;

    private readonly Dictionary<long, (PhysicsBody A, PhysicsBody B)> _touching = new(ExpectedPairs);
    /// <summary>Body pairs that began touching in the step under way: where their event is, and the shape pair it came from.</summary>
    private readonly Dictionary<long, (int Index, ulong Shape1, ulong Shape2)> _begun = new(ExpectedPairs);
    private int _firstBegun;
    private List<PendingEvent> _events = new(ExpectedPairs);
    private List<PendingEvent> _delivering = new(ExpectedPairs);
    private Component[] _recipients = new Component[16];

    private enum EventKind { ContactBegin, TriggerEnter, TriggerExit }

    /// <summary>
    /// A contact or trigger change found during a step, delivered after it. For a contact, A is Jitter's first body and
    /// <see cref="Normal"/> points from A to B; for a trigger change A holds the trigger and B the other body.
    /// </summary>
    private readonly record struct PendingEvent(
        EventKind Kind, PhysicsBody? A, Collider ColliderA, PhysicsBody B, Collider ColliderB, Vector3 Point, Vector3 Normal, float Speed);

    /// <summary>
    /// Jitter reports every new shape pair (every triangle of a road) on both bodies, on the stepping thread, in an
    /// order of its own that differs from one process to the next. A body pair that was not touching yet gets one
    /// event, kept for <see cref="DeliverEvents"/>: from the shape pair of this step that closes fastest (the crash),
    /// the lower shape numbers on a tie, whatever order they came in.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b) return;
        var key = PairKey(a, b);
        if (_touching.TryAdd(key, (a, b))) _begun[key] = (-1, 0, 0);
        else if (!_begun.ContainsKey(key)) return;

        ref var data = ref arbiter.Handle.Data;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var speed = float.NegativeInfinity;
        Vector3 point = body1.Position, normal = Vector3.UnitY;
        // The impulse is still zero here, so the crash strength is the closing speed before the solver acts on it.
        Consider(data.UsageMask, ContactData.MaskContact0, in data.Contact0, body1, body2, ref speed, ref point, ref normal);
        Consider(data.UsageMask, ContactData.MaskContact1, in data.Contact1, body1, body2, ref speed, ref point, ref normal);
        Consider(data.UsageMask, ContactData.MaskContact2, in data.Contact2, body1, body2, ref speed, ref point, ref normal);
        Consider(data.UsageMask, ContactData.MaskContact3, in data.Contact3, body1, body2, ref speed, ref point, ref normal);

        var colliderA = a.ColliderOf(data.Key.Key1) ?? a.ColliderOf(data.Key.Key2);
        var colliderB = b.ColliderOf(data.Key.Key2) ?? b.ColliderOf(data.Key.Key1);
        if (colliderA is null || colliderB is null) return;
        var found = new PendingEvent(EventKind.ContactBegin, a, colliderA, b, colliderB, point, normal, MathF.Max(0f, speed));
        var shapes = (data.Key.Key1, data.Key.Key2);
        var (index, shape1, shape2) = _begun[key];
        if (index < 0)
        {
            _begun[key] = (_events.Count, shapes.Key1, shapes.Key2);
            _events.Add(found);
            return;
        }
        var kept = _events[index].Speed;
        if (found.Speed < kept || (found.Speed == kept && shapes.CompareTo((shape1, shape2)) >= 0)) return;
        _events[index] = found;
        _begun[key] = (index, shapes.Key1, shapes.Key2);
    }

    /// <summary>Before a step: what it reports begins here.</summary>
    private void BeginContactReports()
    {
        _begun.Clear();
        _firstBegun = _events.Count;
    }

    /// <summary>After a step: its new touches go out by body pair, not in the order Jitter happened to meet them.</summary>
    private void OrderContactReports()
    {
        if (_begun.Count == 0) return;
        _begun.Clear();
        CollectionsMarshal.AsSpan(_events)[_firstBegun..].Sort(static (x, y) => PairKey(x.A!, x.B).CompareTo(PairKey(y.A!, y.B)));
    }

    private static void Consider(uint usage, uint mask, in ContactData.Contact c, RigidBody body1, RigidBody body2,
        ref float best, ref Vector3 point, ref Vector3 normal)
    {
        if ((usage & mask) == 0) return;
        Vector3 r1 = c.RelativePosition1, r2 = c.RelativePosition2, n = c.Normal;
        var v1 = (Vector3)body1.Velocity + Vector3.Cross(body1.AngularVelocity, r1);
        var v2 = (Vector3)body2.Velocity + Vector3.Cross(body2.AngularVelocity, r2);
        var closing = Vector3.Dot(v1 - v2, n);
        if (closing <= best) return;
        best = closing;
        point = (Vector3)body1.Position + r1;
        normal = n;
    }

    private static long PairKey(PhysicsBody a, PhysicsBody b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Pairs with no arbiter left have separated, whatever the reason (Jitter stays silent on some of them).</summary>
    private void PruneContacts()
    {
        foreach (var (key, pair) in _touching)
            if (!StillTouching(pair.A.Body, pair.B.Body)) _touching.Remove(key);
    }

    private static bool StillTouching(RigidBody x, RigidBody y)
    {
        if (y.Contacts.Count < x.Contacts.Count) (x, y) = (y, x);
        foreach (var arbiter in x.Contacts)
            if (arbiter.Body1 == y || arbiter.Body2 == y) return true;
        return false;
    }

    /// <summary>A body leaving the world ends its touches (its trigger overlaps end at the next trigger pass).</summary>
    private void EndPairsOf(PhysicsBody pb)
    {
        foreach (var (key, pair) in _touching)
            if (pair.A == pb || pair.B == pb) _touching.Remove(key);
    }

    /// <summary>Hands what the last step found to the components, on the main thread; called by the engine right after each step.</summary>
    public void DeliverEvents()
    {
        // Callbacks may switch colliders off, which ends trigger overlaps: those exits go out in a further round.
        for (var round = 0; round < MaxDeliveryRounds && _events.Count > 0; round++)
        {
            (_events, _delivering) = (_delivering, _events);
            try
            {
                foreach (var e in _delivering) Deliver(in e);
            }
            catch (Exception ex)
            {
                Fail("delivering contacts", ex);
            }
            finally
            {
                _delivering.Clear();
            }
        }
    }

    private void Deliver(in PendingEvent e)
    {
        if (e.Kind == EventKind.ContactBegin)
        {
            var a = e.A!;
            var toA = new Contact(e.B.Owner, e.ColliderB, e.ColliderA, e.Point, -e.Normal, e.Speed);
            SendContact(a.Owner, toA);
            if (e.ColliderA.SceneObject != a.Owner) SendContact(e.ColliderA.SceneObject, toA);
            var toB = new Contact(a.Owner, e.ColliderA, e.ColliderB, e.Point, e.Normal, e.Speed);
            SendContact(e.B.Owner, toB);
            if (e.ColliderB.SceneObject != e.B.Owner) SendContact(e.ColliderB.SceneObject, toB);
            return;
        }
        var enter = e.Kind == EventKind.TriggerEnter;
        var triggerObject = e.ColliderA.SceneObject;
        SendTrigger(triggerObject, e.ColliderB, enter);
        if (e.A is { IsStatic: false } holder && holder.Owner != triggerObject) SendTrigger(holder.Owner, e.ColliderB, enter);
        SendTrigger(e.B.Owner, e.ColliderA, enter);
        if (e.ColliderB.SceneObject != e.B.Owner) SendTrigger(e.ColliderB.SceneObject, e.ColliderA, enter);
    }

    private void SendContact(SceneObject target, in Contact contact)
    {
        var n = CollectRecipients(target);
        for (var i = 0; i < n; i++)
        {
            var c = _recipients[i];
            _recipients[i] = null!;
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnContactBegin(contact); }
            catch (Exception ex) { _engine.Log.Error($"contact step of {c} failed: {ex}"); }
        }
    }

    private void SendTrigger(SceneObject target, Collider other, bool enter)
    {
        var n = CollectRecipients(target);
        for (var i = 0; i < n; i++)
        {
            var c = _recipients[i];
            _recipients[i] = null!;
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex) { _engine.Log.Error($"trigger-{(enter ? "enter" : "exit")} step of {c} failed: {ex}"); }
        }
    }

    /// <summary>A copy of the object's components, since a callback may add or remove some.</summary>
    private int CollectRecipients(SceneObject target)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return 0;
        var components = target.Components;
        var n = components.Count;
        if (_recipients.Length < n) _recipients = new Component[Math.Max(n, _recipients.Length * 2)];
        for (var i = 0; i < n; i++) _recipients[i] = components[i];
        return n;
    }
}
