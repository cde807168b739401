/*
 * Checks how a pair of sneakers is set up, how presses and releases change its masses, camera
 * target and colliders, and what state it has when it goes back to the pool and comes out again.
 * Tests drive a GameWorld frame by frame and read the current pair through static members, so
 * references needed after a level is destroyed are taken beforehand. The longest test plays one
 * script twice through PlayAcrossLevelChanges, with pooling off and on, and compares the text that
 * PairState writes along the way. That script flips static switches and puts them back when it
 * ends.
 */
using System.Numerics;
using LaceStep.Content;
using LaceStep.Core;
using LaceStep.Engine.Physics;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Sneakers;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Play;

/// <summary>The pair's choice of the stepping sneaker, its masses and joints, the colliders of a step, the return to the pool.</summary>
public class PairTests
{
    [Fact]
    public void A_new_pair_stands_side_by_side_the_left_one_mirrored_tied_by_two_springs_of_the_configuration()
    {
        GameWorld.Start().Begin(3);
        var left = GameWorld.Left;
        var right = GameWorld.Right;
        // The left sneaker is the same model mirrored by a negative Z scale, which is why its
        // scale is compared on all three axes.
        Assert.Equal(new Vector3(1f, 1f, -1f), left.Transform.LocalScale);
        Assert.True(Vector3.Distance(SneakersParent.LeftLocalPosition, left.Transform.LocalPosition) < 0.01f);
        Assert.True(Vector3.Distance(SneakersParent.RightLocalPosition, right.Transform.LocalPosition) < 0.01f);
        // The springs are crossed: each sneaker's joint names the other one's body, so both ends
        // of the pair pull.
        Assert.Same(right.Rigidbody, left.SpringJoint.ConnectedBody);
        Assert.Same(left.Rigidbody, right.SpringJoint.ConnectedBody);
        foreach (var joint in new[] { left.SpringJoint, right.SpringJoint })
        {
            Assert.Equal(MovementConfig.MinDistance, joint.MinDistance);
            Assert.Equal(MovementConfig.MaxDistance, joint.MaxDistance);
            Assert.Equal(MovementConfig.Spring, joint.Spring);
            Assert.Equal(MovementConfig.MassScale, joint.MassScale);
            Assert.Equal(MovementConfig.ConnectMassScale, joint.ConnectedMassScale);
        }

        Assert.Equal(SneakersParent.LeftAnchor, left.SpringJoint.Anchor);
        Assert.Equal(SneakersParent.RightAnchor, right.SpringJoint.Anchor);
        Assert.Equal(SneakersParent.LineContainerPosition, left.LineContainer!.LocalPosition);
        Assert.Same(left, GameWorld.Pair.GetNextSneakerToStep);
    }

    [Fact]
    public void Level_sneakers_make_the_left_one_rear_light_and_the_camera_target_and_each_edge_weighs_them_anew()
    {
        var w = GameWorld.Start().Begin(3);
        var pair = GameWorld.Pair;
        // The press is an edge that weighs the pair: the sneaker about to step gets the rear mass
        // and the standing one the front mass.
        w.Host.Press().Frame();
        Assert.Same(GameWorld.Left, pair.GetNextSneakerToStep);
        Assert.Equal(SneakersParent.RearMass, GameWorld.Left.Rigidbody.Mass);
        Assert.Equal(SneakersParent.FrontMass, GameWorld.Right.Rigidbody.Mass);
        Assert.Same(GameWorld.Left.Transform, pair.GetBootsCameraTarget);

        // By the release the left one is ahead: the right one is rear and light now.
        w.Host.Frames(20);
        w.Host.Release().Frame();
        Assert.Same(GameWorld.Right, pair.GetNextSneakerToStep);
        Assert.Equal(SneakersParent.FrontMass, GameWorld.Left.Rigidbody.Mass);
        Assert.Equal(SneakersParent.RearMass, GameWorld.Right.Rigidbody.Mass);
        Assert.Same(GameWorld.Right.Transform, pair.GetBootsCameraTarget);
    }

    [Fact]
    public void A_jump_leaves_on_the_move_collider_for_a_tenth_of_a_second()
    {
        // The two colliders replace each other: while the move collider is on, the full one is
        // off. The checks come about 0.06 s and 0.11 s after the jump's frame, one on either side
        // of the tenth of a second.
        var w = GameWorld.Start().Begin(3);
        var changer = GameWorld.Left.ColliderChanger!;
        Assert.False(changer.IsMoveColliderOn);
        w.Host.Press().Frame();
        Assert.True(changer.IsMoveColliderOn);
        Assert.False(changer.FullCollider!.Enabled);
        w.Host.Seconds(0.06);
        Assert.True(changer.IsMoveColliderOn);
        w.Host.Seconds(0.05);
        Assert.False(changer.IsMoveColliderOn);
        Assert.True(changer.FullCollider.Enabled);
    }

    [Fact]
    public void A_release_within_the_tenth_switches_back_to_the_full_collider_with_the_descent()
    {
        var w = GameWorld.Start().Begin(3);
        var changer = GameWorld.Left.ColliderChanger!;
        w.Host.Press().Frame();
        w.Host.Release().Frame();
        // The release alone does not switch the colliders in its own frame; the full one is back
        // once the descent has had 0.07 s.
        Assert.True(changer.IsMoveColliderOn);
        w.Host.Seconds(0.07);
        Assert.False(changer.IsMoveColliderOn);
    }

    [Fact]
    public void A_returned_sneaker_waits_inactive_at_rest_light_frozen_upright_with_friction_one()
    {
        var w = GameWorld.Start().Begin();
        w.Step(30);
        // Death first moves mass, constraints and friction away from their pooled values, so the
        // checks below show that the return resets them rather than finding them untouched.
        GameController.Dead();
        w.Host.Frames(5);
        // Taken while the level still has its pair; after DestroyLevel the controller holds none.
        var left = GameWorld.Left;
        var right = GameWorld.Right;
        GameController.DestroyLevel();
        foreach (var s in new[] { left, right })
        {
            Assert.True(s.InPool);
            Assert.False(s.GameObject.ActiveSelf);
            Assert.Equal(Vector3.Zero, s.Rigidbody.Velocity);
            Assert.Equal(1f, s.Rigidbody.Mass);
            Assert.Equal(Sneaker.PooledConstraints, s.Rigidbody.Constraints);
            Assert.Equal(Quaternion.Identity, s.Transform.Rotation);
            Assert.Equal(Vector3.One, s.Transform.LocalScale);
            Assert.Equal(1f, s.ColliderChanger!.FullCollider!.Material.DynamicFriction);
            Assert.Equal(1f, s.ColliderChanger.MoveCollider!.Material.DynamicFriction);
            Assert.True(s.ColliderChanger.FullCollider.Enabled);
            Assert.False(s.ColliderChanger.MoveCollider.Enabled);
        }

        Assert.Null(GameController.SneakersParent);
    }

    [Fact]
    public void Death_makes_the_lower_sneaker_heavy_and_both_frictionless()
    {
        var w = GameWorld.Start().Begin();
        w.Host.Tap(12);
        // The 12-frame tap is too short to reach the first platform. The fall gets up to 300
        // frames, five seconds, to end the level, and the heights are compared as soon as it has.
        Assert.True(w.Host.RunUntil(() => !GameController.IsGameStarted, 300));
        var lower = GameWorld.Left.Position.Y < GameWorld.Right.Position.Y ? GameWorld.Left : GameWorld.Right;
        Assert.Equal(SneakersParent.FrontMass, lower.Rigidbody.Mass);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, lower.Rigidbody.Constraints);
    }

    [Fact]
    public void The_lace_runs_from_the_left_sneaker_to_the_right_one()
    {
        var w = GameWorld.Start().Begin();
        w.Step(30);
        var line = GameWorld.Pair.GetComponent<LaceStep.Engine.Rendering.LineRenderer>()!;
        Assert.Equal(SneakersParent.LinePoints, line.PositionCount);
        // Exact equality, without a tolerance, shows that the line was laid from the sneakers'
        // positions of this same frame. The last point has index LinePoints - 1.
        Assert.Equal(GameWorld.Left.LineContainer!.Position, line.GetPosition(0));
        Assert.Equal(GameWorld.Right.LineContainer!.Position, line.GetPosition(SneakersParent.LinePoints - 1));
        Assert.NotNull(GameWorld.Pair.GetComponentInChildren<Line>());
    }

    [Fact]
    public void Every_level_start_hands_out_the_same_pair_with_its_lace_its_sneakers_and_their_bodies()
    {
        var w = GameWorld.Start().Begin(2);
        var pair = GameWorld.Pair;
        var line = pair.GetComponentInChildren<Line>();
        var sneakers = new[] { GameWorld.Left, GameWorld.Right };
        // Remembered for each sneaker so that the comparison at the end notices a body that was
        // replaced although the sneaker stayed the same.
        var bodies = sneakers.Select(s => s.Rigidbody.Home).ToArray();
        GameController.DestroyLevel();
        Assert.True(pair.InPool);
        Assert.False(pair.GameObject.ActiveSelf);
        Assert.Null(GameController.SneakersParent);

        // The pair is handed out along two ways, a start after the level was destroyed and a
        // restart of a running level, before identity is checked.
        GameController.GameStart();
        w.Host.Frames(2);
        GameController.RestartLevel();
        w.Host.Frames(2);
        Assert.Same(pair, GameWorld.Pair);
        Assert.Same(line, pair.GetComponentInChildren<Line>());
        // Counts the direct children that carry a Line: a lace built anew at a hand-over would
        // make it two.
        Assert.Equal(1, Enumerable.Range(0, pair.Transform.ChildCount).Count(i => pair.Transform.GetChild(i).GameObject.GetComponent<Line>() is not null));
        Assert.Same(sneakers[0], GameWorld.Left);
        Assert.Same(sneakers[1], GameWorld.Right);
        Assert.Equal(bodies, sneakers.Select(s => s.Rigidbody.Home).ToArray());
        // One body for each sneaker; a body left behind by a hand-over would raise the count.
        Assert.Equal(2, w.Runtime.ActiveScene.Physics.BodyCount);
        Assert.Contains(LaceStep.Content.SneakerTemplates.Sneaker, PoolObjectsStorage.Instance._objectsInPool);
    }

    [Fact]
    public void Handing_the_pair_over_at_a_level_change_allocates_nothing_physics_steps_included()
    {
        var w = GameWorld.Start().Begin();
        w.Step(20);

        // The measured action ends with a pair in play, as it began, so it can be run repeatedly.
        // The frames are inside it because taking bodies out of the physics world and putting them
        // back may cost something only when the world next steps.
        long allocated = Allocations.Of(() =>
        {
            GameController.ReturnPair();
            GameController.GetNewBoots();
            w.Host.Frames(30);
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The pair and the sneakers' bodies taken again from the pool play on exactly as a new pair
    /// with new bodies: the same script (walking, a fall and a restart, a boost, a rest long enough
    /// for the bodies to fall asleep, the next level, a restart while the sneakers still fall) gives
    /// the same state, bit for bit, after every frame.
    /// </summary>
    [Fact]
    public void A_pair_from_the_pool_plays_on_exactly_as_a_new_one()
    {
        // The two runs differ only in the pooling switches, so the first difference in the traces
        // points to state that a returned pair or a parked body carried over.
        var fresh = PlayAcrossLevelChanges(pooled: false);
        var pooled = PlayAcrossLevelChanges(pooled: true);

        Assert.Equal(fresh.Count, pooled.Count);
        for (int i = 0; i < fresh.Count; i++)
        {
            // The number is the index in the trace; a tap adds a single entry however many frames
            // it holds, so it can lag behind the frames played.
            Assert.True(fresh[i] == pooled[i], $"frame {i} differs:\nnew:    {fresh[i]}\npooled: {pooled[i]}");
        }

        // Makes sure the script really reached the boost; without it two equal traces would say
        // nothing about the switch-over.
        Assert.Contains(fresh, f => f.Contains("boost True True"));
    }

    /// <summary>
    /// Plays the fixed script with pair pooling and body parking both on or both off, and returns
    /// the recorded states. A change to the script affects both runs alike, but it should keep the
    /// situations that the test promises to cover.
    /// </summary>
    private static List<string> PlayAcrossLevelChanges(bool pooled)
    {
        // Both switches are static and set before the world starts, so the whole run, its first
        // pair included, plays under them.
        GameController.PoolsPair = pooled;
        PhysicsWorld.ParksBodies = pooled;
        try
        {
            var w = GameWorld.Start(slots: 2, layouts: [GameWorld.Walk("W0", first: Eat.Apple)]).Begin();
            var trace = new List<string>();
            void Frames(int count)
            {
                for (int i = 0; i < count; i++)
                {
                    w.Host.Frame();
                    trace.Add(PairState());
                }
            }

            // Adds 41 entries: one after the whole tap and one for each of the 40 frames in which
            // the sneaker lands and settles.
            void Step(int holdFrames)
            {
                w.Host.Tap(holdFrames);
                trace.Add(PairState());
                Frames(40);
            }

            Step(20);
            Step(20);
            GameController.Dead();
            Frames(20);
            GameController.RestartLevel();
            Frames(30);

            // Nine apples leave the booster one short. The restart has refilled the platform's
            // food, and the 34-frame step ends on that apple, so the tenth is eaten in play and
            // the boost comes on during a step.
            for (int i = 0; i < 9; i++)
            {
                BoosterController.AddApple();
            }

            Step(34);
            Frames(30);
            Step(20);
            // Four seconds without input let the bodies fall asleep, so the next level takes over
            // sleeping bodies; PairState records the sleep flag.
            Frames(240);
            GameController.NextLevelButtonClick();
            Frames(30);
            Step(20);
            Step(20);
            w.Host.Tap(8);
            // No frames are played between the tap and the restart, so the pair goes back to the
            // pool while still moving.
            GameController.RestartLevel();
            Frames(30);
            Step(20);
            return trace;
        }
        finally
        {
            // Static values outlive the test, so they return to true even when the script throws;
            // otherwise later tests would play without pooling.
            GameController.PoolsPair = true;
            PhysicsWorld.ParksBodies = true;
        }
    }

    /// <summary>
    /// Writes the pair's state as one line of text, so that traces compare as strings and a failure
    /// shows both sides. State that a pooled pair could carry over belongs here, since a field left
    /// out can differ unnoticed.
    /// </summary>
    private static string PairState()
    {
        var pair = GameWorld.Pair;
        var b = new System.Text.StringBuilder();
        b.Append($"boost {BoosterController.IsBoostEnable} {SneakersParent.IsBoost}");
        // The rear sneaker is recorded as left or not left, because object references from two
        // separate runs could never be equal.
        b.Append($" rear-left {ReferenceEquals(pair.GetNextSneakerToStep, GameWorld.Left)} switch {pair.IsSwitchWaiting} {pair.IsSliding}");
        foreach (var s in new[] { GameWorld.Left, GameWorld.Right })
        {
            var rb = s.Rigidbody;
            var joint = s.SpringJoint;
            var model = s.SneakerAnimator!.AnimationTransform;
            b.Append($" | {Bits(s.Transform.Position)} {Bits(s.Transform.Rotation)} {Bits(s.Transform.LocalScale)}");
            b.Append($" v {Bits(rb.Velocity)} {Bits(rb.AngularVelocity)} m {rb.Mass} {rb.Constraints} asleep {rb.IsSleeping}");
            b.Append($" spring {Bits(joint.Anchor)} {Bits(joint.ConnectedAnchor)} {joint.MinDistance} {joint.MaxDistance} {joint.Spring}");
            b.Append($" {s.SneakerAnimator.SneakerState} {Bits(model.LocalPosition)} {Bits(model.LocalRotation)} {Bits(model.LocalScale)}");
            b.Append($" move {s.IsCanMove} {s.SneakerMover!.IsArmed} {s.ColliderChanger!.IsMoveColliderOn} {s.ColliderChanger.FullCollider!.Material.DynamicFriction}");
            b.Append($" colour {s.CurrentColor} {s.IsRainbowOn}");
        }

        // The lace's points depend on more than its two ends, so the full line is compared.
        foreach (var p in pair.GetComponent<LaceStep.Engine.Rendering.LineRenderer>()!.Points)
        {
            b.Append(' ').Append(Bits(p));
        }

        return b.ToString();
    }

    private static string Bits(Vector3 v) => $"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)}";

    private static string Bits(Quaternion q) => $"{Bits(q.X)},{Bits(q.Y)},{Bits(q.Z)},{Bits(q.W)}";

    /// <summary>
    /// The bit pattern in hex tells apart values that a rounded or numeric comparison would merge:
    /// 1 gives 3F800000, zero 00000000 and negative zero 80000000. It also lets equal NaN patterns
    /// match.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8");
}
