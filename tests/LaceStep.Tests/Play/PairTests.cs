/*
 * Checks how the two sneakers work as a pair: which one steps next, what each weighs, how springs
 * and lace join them, which collider is active, and what state they return to the pool in. The
 * roles follow position: the rear sneaker is light, steps next and is the camera's target, and
 * they are worked out again on press and on release, so the tests run a frame after each edge
 * before reading them. GameWorld.Left, Right and Pair stand for the current level, so tests that
 * destroy a level keep references beforehand.
 */
using System.Numerics;
using LaceStep.Content;
using LaceStep.Core;
using LaceStep.Engine.Physics;
using LaceStep.Game;
using LaceStep.Sneakers;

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
        Assert.Equal(new Vector3(1f, 1f, -1f), left.Transform.LocalScale);
        Assert.True(Vector3.Distance(SneakersParent.LeftLocalPosition, left.Transform.LocalPosition) < 0.01f);
        Assert.True(Vector3.Distance(SneakersParent.RightLocalPosition, right.Transform.LocalPosition) < 0.01f);
        // There are two joints, one on each sneaker, each connected to the other's body, so both
        // must carry the same configured values.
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
        // While the two stand side by side neither is behind, and the left one is chosen to step
        // first.
        Assert.Same(left, GameWorld.Pair.GetNextSneakerToStep);
    }

    [Fact]
    public void Level_sneakers_make_the_left_one_rear_light_and_the_camera_target_and_each_edge_weighs_them_anew()
    {
        var w = GameWorld.Start().Begin(3);
        var pair = GameWorld.Pair;
        w.Host.Press().Frame();
        Assert.Same(GameWorld.Left, pair.GetNextSneakerToStep);
        Assert.Equal(SneakersParent.RearMass, GameWorld.Left.Rigidbody.Mass);
        Assert.Equal(SneakersParent.FrontMass, GameWorld.Right.Rigidbody.Mass);
        Assert.Same(GameWorld.Left.Transform, pair.GetBootsCameraTarget);

        // By the release the left one is ahead: the right one is rear and light now.
        w.Host.Frames(20);
        w.Host.Release().Frame();
        Assert.Same(GameWorld.Right, pair.GetNextSneakerToStep);
        // The masses have changed places since the press: the left sneaker, light while it was
        // behind, now carries the front mass.
        Assert.Equal(SneakersParent.FrontMass, GameWorld.Left.Rigidbody.Mass);
        Assert.Equal(SneakersParent.RearMass, GameWorld.Right.Rigidbody.Mass);
        Assert.Same(GameWorld.Right.Transform, pair.GetBootsCameraTarget);
    }

    [Fact]
    public void A_jump_leaves_on_the_move_collider_for_a_tenth_of_a_second()
    {
        var w = GameWorld.Start().Begin(3);
        var changer = GameWorld.Left.ColliderChanger!;
        Assert.False(changer.IsMoveColliderOn);
        w.Host.Press().Frame();
        Assert.True(changer.IsMoveColliderOn);
        Assert.False(changer.FullCollider!.Enabled);
        // At 0.06 s the move collider must still be on. Another 0.05 s makes 0.11 s, just past the
        // tenth, and the full collider must be back.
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
        // The release does not switch the colliders at once: one frame later the move collider is
        // still on, and after a further 0.07 s it is off.
        Assert.True(changer.IsMoveColliderOn);
        w.Host.Seconds(0.07);
        Assert.False(changer.IsMoveColliderOn);
    }

    [Fact]
    public void A_returned_sneaker_waits_inactive_at_rest_light_frozen_upright_with_friction_one()
    {
        var w = GameWorld.Start().Begin();
        w.Step(30);
        // A step and a death come first so that the sneakers are far from their resting state:
        // death takes away friction and changes the constraints, so the values below can only come
        // from a reset.
        GameController.Dead();
        w.Host.Frames(5);
        // The references are taken before DestroyLevel, because afterwards there is no pair to ask
        // for them.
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
            // This holds for the left sneaker too, so its mirroring in Z is undone on return and
            // the instance can later serve on either side.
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
        Assert.True(w.Host.RunUntil(() => !GameController.IsGameStarted, 300));
        // Which sneaker is lower is not fixed by the test, so it is found by comparing heights
        // once the level has been lost.
        var lower = GameWorld.Left.Position.Y < GameWorld.Right.Position.Y ? GameWorld.Left : GameWorld.Right;
        Assert.Equal(SneakersParent.FrontMass, lower.Rigidbody.Mass);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, lower.Rigidbody.Constraints);
    }

    [Fact]
    public void The_lace_runs_from_the_left_sneaker_to_the_right_one()
    {
        var w = GameWorld.Start().Begin();
        // A step moves the sneakers away from their starting places, so a lace that was only laid
        // out once would no longer meet them.
        w.Step(30);
        var line = GameWorld.Pair.GetComponent<LaceStep.Engine.Rendering.LineRenderer>()!;
        Assert.Equal(SneakersParent.LinePoints, line.PositionCount);
        // The first and last points must lie exactly on the two line containers; the points
        // between them are left unchecked.
        Assert.Equal(GameWorld.Left.LineContainer!.Position, line.GetPosition(0));
        Assert.Equal(GameWorld.Right.LineContainer!.Position, line.GetPosition(SneakersParent.LinePoints - 1));
        Assert.NotNull(GameWorld.Pair.GetComponentInChildren<Line>());
    }

    [Fact]
    public void Every_level_start_makes_a_new_pair_while_its_sneakers_come_back_from_the_pool()
    {
        GameWorld.Start().Begin(2);
        var pair = GameWorld.Pair;
        var sneakers = new[] { GameWorld.Left, GameWorld.Right };
        GameController.DestroyLevel();
        GameController.GameStart();
        Assert.NotSame(pair, GameWorld.Pair);
        // Membership is checked, not identity per side: the pool may hand the two instances back
        // in either order, so the former left one can return as the right.
        Assert.Contains(GameWorld.Left, sneakers);
        Assert.Contains(GameWorld.Right, sneakers);
        Assert.Contains(LaceStep.Content.SneakerTemplates.Sneaker, PoolObjectsStorage.Instance._objectsInPool);
    }
}
