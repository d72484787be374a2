/*
 * Checks that contact callbacks arrive once and carry the right data, both when a listener joins
 * its collider late and when a contact record is used again. Probe copies what a collision holds
 * during the callback and also keeps the reference, so a later test step can compare records by
 * identity. The reuse test depends on its order: let one pair settle, destroy it, step so the pair
 * ends, and only then create the next body.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Contact records are pooled: one freed by an ended pair carries the next pair's callbacks.</summary>
public class ContactReuseTests
{
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Kept for the identity comparison alone. The other fields are copied out during the
        /// callback, since the same object may describe another pair later.
        /// </summary>
        public Collision? Seen;
        public string Other = "";
        public Collider? This;
        public bool OtherHasBody;
        public int Contacts, Enters, Stays;
        public readonly List<Vector3> Points = new();
        public Vector3 EnterVelocity;

        protected override void OnCollisionEnter(Collision c)
        {
            Enters++;
            EnterVelocity = c.RelativeVelocity;
            Read(c);
        }

        protected override void OnCollisionStay(Collision c)
        {
            Stays++;
            Read(c);
        }

        /// <summary>
        /// Runs on enter and on stay, so the fields describe the latest callback. Clearing Points
        /// first keeps its length equal to that callback's contact count.
        /// </summary>
        void Read(Collision c)
        {
            Seen = c;
            Other = c.Collider.Name;
            This = c.ThisCollider;
            OtherHasBody = c.Rigidbody != null;
            Contacts = c.ContactCount;
            Points.Clear();
            for (int i = 0; i < c.ContactCount; i++) Points.Add(c.GetContact(i).Point);
        }
    }

    sealed class LateProbe : Behaviour
    {
        public int Enters;
        protected override void OnCollisionEnter(Collision c) => Enters++;
    }

    [Theory]
    [InlineData("behaviour before its collider")]
    [InlineData("behaviour after its collider")]
    [InlineData("behaviour added while touching")]
    public void Callbacks_reach_a_behaviour_whenever_it_joins_its_collider(string order)
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Box(engine, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), body: false);
        var ball = engine.CreateEntity("Ball");
        ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
        LateProbe? probe = null;
        // The two creation orders differ only in whether the probe is added before or after the
        // collider and body; the third case adds it once the ball has already landed.
        if (order == "behaviour before its collider") probe = ball.AddComponent<LateProbe>();
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        if (order == "behaviour after its collider") probe = ball.AddComponent<LateProbe>();
        PhysicsScene.Steps(engine, 60);
        if (order == "behaviour added while touching")
        {
            probe = ball.AddComponent<LateProbe>();
            // lifted off and dropped again: a new contact
            ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
            PhysicsScene.Steps(engine, 60);
        }
        // Exactly one enter is due in all three cases. In the late case the first landing happened
        // before the probe existed, so the second drop supplies the one it counts.
        Assert.Equal(1, probe!.Enters);
    }

    [Fact]
    public void A_record_freed_by_an_ended_pair_holds_only_the_next_pairs_contact()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Box(engine, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), body: false);
        // a box resting flat: four points on a body the ground holds up
        var crate = PhysicsScene.Box(engine, "Crate", new Vector3(-8f, 0.5f, 0f), Vector3.One, mass: 5f);
        var first = crate.AddComponent<Probe>();
        PhysicsScene.Steps(engine, 60);
        Assert.Equal("Ground", first.Other);
        Assert.True(first.Contacts >= 3, $"the crate rests on {first.Contacts} points");
        var record = first.Seen;

        engine.Destroy(crate);
        // The pair has to end before the sphere exists, otherwise its record would not be free for
        // the new contact.
        PhysicsScene.Steps(engine, 2);

        // a different pair, far from the first: a sphere falling onto the same ground, one point
        var ball = PhysicsScene.Sphere(engine, "Ball", new Vector3(8f, 1.5f, 3f), 0.5f);
        var second = ball.AddComponent<Probe>();
        PhysicsScene.Steps(engine, 60);

        // If this fails, the checks below say nothing about leftovers, because the second pair was
        // given a different record.
        Assert.Same(record, second.Seen); // the pooled record did carry the new pair
        Assert.Equal(1, second.Enters);
        Assert.True(second.Stays > 0);
        Assert.Equal("Ground", second.Other);
        Assert.Same(ball.GetComponent<SphereCollider>(), second.This);
        Assert.False(second.OtherHasBody);
        // The crate had at least three points in this same record, so a count of one shows that
        // none of them remain.
        Assert.Equal(1, second.Contacts);
        var p = Assert.Single(second.Points);
        Assert.InRange(p.X, 7.9f, 8.1f);
        Assert.InRange(p.Z, 2.9f, 3.1f);
        Assert.InRange(p.Y, -0.05f, 0.05f);
        // the ground, seen from the falling ball, came up at it
        Assert.True(second.EnterVelocity.Y > 1f, $"impact velocity {second.EnterVelocity}");
    }
}
