using System.Numerics;
using LaceStep.Engine.Physics;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Publisher;
using LaceStep.Sneakers;
using LaceStep.Tests.Support;
using LaceStep.UI;

namespace LaceStep.Tests.Play;

/// <summary>Scripted presses on the one-slot walk level: steps, landings, one jump per press, a fall.</summary>
public class StepTests
{
    /// <summary>
    /// The height at which a landed sneaker rests; the landing check allows 0.02 below it and 0.01
    /// above.
    /// </summary>
    private const float Top = 0.5f;

    /// <summary>
    /// Returns a live list that grows as the sneaker changes state. States entered before the call
    /// are missing, so it has to be called before the press under test.
    /// </summary>
    private static List<SneakerState> RecordStates(Sneaker sneaker)
    {
        var states = new List<SneakerState>();
        sneaker.SneakerAnimator!.SneakerStateChanged.Add(states.Add);
        return states;
    }

    [Fact]
    public void A_half_second_press_carries_the_rear_sneaker_onto_the_next_platform_where_it_stops_dead()
    {
        var w = GameWorld.Start().Begin();
        // Both sneakers are kept in variables because Rear and Front follow position and swap
        // their answers once the step is done.
        var jumper = GameWorld.Rear;
        var stander = GameWorld.Front;
        Assert.Same(GameWorld.Left, jumper);
        var standerAt = stander.Position;

        w.Step(holdFrames: 30);

        var platform = GameWorld.PlatformUnder(jumper.Position);
        Assert.NotNull(platform);
        Assert.Same(GameWorld.Platforms[0], platform);
        Assert.Equal(SneakerState.Stopped, jumper.SneakerAnimator!.SneakerState);
        Assert.InRange(jumper.Position.Y, Top - 0.02f, Top + 0.01f);
        Assert.True(jumper.Rigidbody.Velocity.Length() < 0.01f, $"still moving at {jumper.Rigidbody.Velocity}");

        // Landed and still: neither sneaker creeps or trembles afterwards, and the other one kept its place.
        var landed = jumper.Position;
        var stood = stander.Position;
        w.Host.Frames(120);
        Assert.True(Vector3.Distance(landed, jumper.Position) < 0.005f, $"{landed} -> {jumper.Position}");
        Assert.True(Vector3.Distance(stood, stander.Position) < 0.005f, $"{stood} -> {stander.Position}");
        // The pair is tied by springs, so the standing sneaker may be pulled a little during the
        // step; less than 0.3 in X is accepted.
        Assert.True(Math.Abs(standerAt.X - stander.Position.X) < 0.3f, $"the standing sneaker was dragged from {standerAt} to {stander.Position}");

        // The next press moves the other sneaker, now the rear one.
        Assert.Same(stander, GameWorld.Rear);
        w.Step(holdFrames: 30);
        Assert.Equal(SneakerState.Stopped, stander.SneakerAnimator!.SneakerState);
        Assert.True(stander.Position.X > jumper.Position.X, $"{stander.Position} should be ahead of {jumper.Position}");
        Assert.NotNull(GameWorld.PlatformUnder(stander.Position));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    public void The_step_length_follows_the_hold(int holdFrames)
    {
        var w = GameWorld.Start().Begin();
        float from = GameWorld.Left.Position.X;
        w.Step(holdFrames);
        // Ten frames are about 0.167 s and thirty are 0.5 s. With the added 0.1 s the horizontal
        // speed is applied for about 0.267 s and 0.6 s, and the step may fall 20% short of that
        // length or exceed it by 15%.
        float hold = holdFrames / 60f;
        float expected = MovementController.MoveDirection.X * MovementController.Speed * (hold + 0.1f);
        float step = GameWorld.Left.Position.X - from;
        Assert.InRange(step, expected * 0.8f, expected * 1.15f);
    }

    [Fact]
    public void Holding_for_many_frames_gives_exactly_one_jump()
    {
        var w = GameWorld.Start().Begin();
        var left = RecordStates(GameWorld.Left);
        var right = RecordStates(GameWorld.Right);
        w.Host.Press().Frame();
        Assert.Equal(MovementController.JumpVelocity, GameWorld.Left.Rigidbody.Velocity);
        w.Host.Frames(149);
        Assert.Equal(1, left.Count(s => s == SneakerState.StartJump) + right.Count(s => s == SneakerState.StartJump));
    }

    [Fact]
    public void A_press_while_the_rear_sneaker_is_in_the_air_jumps_when_it_lands_if_still_held()
    {
        var w = GameWorld.Start().Begin();
        var rear = GameWorld.Left;
        // Lifting the body puts the sneaker in the air without a jump, so a StartJump recorded
        // later can only belong to the press.
        rear.Rigidbody.Position = rear.Position + new Vector3(0f, 1f, 0f);
        w.Host.Frames(2);
        var states = RecordStates(rear);
        w.Host.Press().Frame();
        Assert.Empty(states);

        int frames = 0;
        // The limit of 120 frames turns a jump that does not come into a failed assertion instead
        // of an endless loop.
        while (states.Count == 0 && frames < 120)
        {
            w.Host.Frame();
            frames++;
        }

        Assert.Equal([SneakerState.StartJump], states);
        Assert.True(frames > 15, $"jumped after {frames} frames, before it came down");
        // The pointer is still down from the one press, so the jump came from the hold and needed
        // no second press.
        Assert.True(w.Host.IsPointerDown);
    }

    [Fact]
    public void A_release_after_a_press_that_made_no_jump_sends_nothing_down()
    {
        var w = GameWorld.Start().Begin();
        var rear = GameWorld.Left;
        rear.Rigidbody.Position = rear.Position + new Vector3(0f, 1f, 0f);
        w.Host.Frames(2);
        var states = RecordStates(rear);
        // The tap is over while the sneaker is still in the air. The 60 frames that follow let it
        // land, and neither a delayed jump nor a descent may appear.
        w.Host.Tap(3);
        w.Host.Frames(60);
        Assert.Empty(states);
    }

    /// <summary>
    /// A sole that slides a little way off its platform's edge, pulled by its spring or carried by
    /// its landing, is held up there by its contact with the platform: it does not fall. It stands,
    /// and the next press steps it; were it not counted as standing, no press would move it and the
    /// level could never end. The slides leave the rear end 0.001 to 0.015 past the edge.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    public void A_rear_sneaker_held_just_past_its_platforms_edge_still_steps(float slide)
    {
        var w = GameWorld.Start().Begin();
        w.Step(holdFrames: 30);
        var rear = GameWorld.Rear;
        var start = LevelGenerator.StartPlatform!;
        float edge = start.GetPosition.X + start.GetScaleX * 0.5f;
        float halfSole = rear.ColliderChanger!.ColliderSize.X * 0.5f;

        // Standing with 0.002 of its sole on the start platform, it slides forward off the edge.
        rear.Transform.Position = rear.Position with { X = edge + halfSole - 0.002f };
        w.Host.Frames(30);
        rear.Rigidbody.Velocity = new Vector3(slide, 0f, 0f);
        w.Host.Frames(90);
        float past = rear.Position.X - halfSole - edge;
        Assert.InRange(past, 0f, LaceStep.Engine.Physics.Physics.ContactHoldDistance);
        Assert.InRange(rear.Position.Y, Top - 0.01f, Top + 0.01f);
        Assert.True(rear.IsCanMove, $"held {past} past the edge, it does not count as standing");

        float before = rear.Position.X;
        w.Step(holdFrames: 20);
        Assert.True(GameController.IsGameStarted, w.Describe());
        Assert.True(rear.Position.X > before + 1f, $"the press did not step it: {w.Describe()}");
    }

    [Fact]
    public void Walking_off_the_track_loses_the_level()
    {
        var w = GameWorld.Start().Begin();
        w.Host.Tap(12);
        Assert.True(w.Host.RunUntil(() => !GameController.IsGameStarted, 300), w.Describe());

        Assert.Contains(Mornel.TrackedEvents, e => e.Contains("\"level_failed\"") && e.Contains("\"level\":1"));
        Assert.True(GameWorld.IsOpen<LosePage>());
        Assert.False(PageManager.Get<GamePage>()!.IsOpen);
        foreach (var s in new[] { GameWorld.Left, GameWorld.Right })
        {
            Assert.Equal(0f, s.ColliderChanger!.FullCollider!.Material.DynamicFriction);
            Assert.Equal(0f, s.ColliderChanger.MoveCollider!.Material.DynamicFriction);
            Assert.Equal(RigidbodyConstraints.FreezePositionZ, s.Rigidbody.Constraints);
        }

        // Depth is frozen; turning is free now, so the bodies tumble as they fall but keep to their lanes.
        float leftZ = GameWorld.Left.Rigidbody.WorldCenterOfMass.Z;
        float rightZ = GameWorld.Right.Rigidbody.WorldCenterOfMass.Z;
        w.Host.Frames(60);
        Assert.InRange(GameWorld.Left.Rigidbody.WorldCenterOfMass.Z, leftZ - 0.1f, leftZ + 0.1f);
        Assert.InRange(GameWorld.Right.Rigidbody.WorldCenterOfMass.Z, rightZ - 0.1f, rightZ + 0.1f);

        // Further contacts mean nothing: one failure only.
        Assert.Single(Mornel.TrackedEvents, e => e.Contains("\"level_failed\""));
    }

    /// <summary>
    /// Most trigger enters on food come from a sneaker meeting food that is already being eaten (its
    /// partner ate it, or its other collider touched it first): they make nothing.
    /// </summary>
    [Fact]
    public void A_sneaker_entering_food_already_being_eaten_allocates_nothing()
    {
        GameWorld.Start(layouts: [GameWorld.Walk("W0", first: Eat.Apple, second: Eat.Shit)]).Begin();
        var apple = GameWorld.Platforms[0].Food!;
        var shit = GameWorld.Platforms[1].Food!;
        apple.WaitDestroy = true;
        shit.WaitDestroy = true;
        var appleTrigger = apple.GetComponent<Collider>()!;
        var shitTrigger = shit.GetComponent<Collider>()!;

        long allocated = Allocations.Of(() =>
        {
            CollisionController.BootsOnTriggerEnter(GameWorld.Left, appleTrigger);
            CollisionController.BootsOnTriggerEnter(GameWorld.Right, shitTrigger);
        });

        Assert.True(GameController.IsGameStarted);
        Assert.Equal(0, allocated);
        Assert.Equal(0, BoosterController.CountApple);
    }

    [Fact]
    public void The_restart_keeps_the_layout_refills_eaten_food_and_hands_the_pair_out_again()
    {
        var w = GameWorld.Start(layouts: [GameWorld.Walk("W0", first: Eat.Apple)]).Begin();
        var chunks = LevelGenerator.Chunks.ToList();
        var platform = GameWorld.Platforms[0];
        var apple = (Apple)platform.Food!;

        // The first step ends on the apple, the second one in the gap before the first platform.
        w.Step(holdFrames: 34);
        Assert.True(apple.WaitDestroy || apple.InPool, w.Describe());
        Assert.Equal(1, BoosterController.CountApple);
        var oldPair = GameWorld.Pair;
        w.Host.Tap(12);
        Assert.True(w.Host.RunUntil(() => !GameController.IsGameStarted, 300), w.Describe());
        w.Host.Frames(30);

        int started = Mornel.TrackedEvents.Count(e => e.Contains("level_started"));
        Assert.True(PageManager.Get<LosePage>()!.TapRestart());
        w.Host.Frame();

        Assert.True(GameController.IsGameStarted);
        Assert.True(GameWorld.IsOpen<GamePage>());
        Assert.Equal(chunks, LevelGenerator.Chunks);
        Assert.Equal(started, Mornel.TrackedEvents.Count(e => e.Contains("level_started")));
        Assert.Equal(1, PlayerData.CurrentLevel);
        Assert.Equal(0, BoosterController.CountApple);
        var food = platform.Food!;
        Assert.False(food.InPool);
        Assert.False(food.WaitDestroy);
        Assert.Same(platform, food.Owner);

        Assert.Same(oldPair, GameWorld.Pair);
        Assert.Equal(2, oldPair.HandOuts);
        var start = LevelGenerator.StartPlatform!.StartPosition;
        Assert.True(Vector3.Distance(start + SneakersParent.LeftLocalPosition, GameWorld.Left.Position) < 0.01f, w.Describe());
        Assert.True(Vector3.Distance(start + SneakersParent.RightLocalPosition, GameWorld.Right.Position) < 0.01f, w.Describe());
        Assert.Equal(-1f, GameWorld.Left.Transform.LocalScale.Z);
        Assert.Equal(1f, GameWorld.Right.Transform.LocalScale.Z);

        // And the pair walks again.
        w.Step(holdFrames: 30);
        Assert.NotNull(GameWorld.PlatformUnder(GameWorld.Left.Position));
    }
}
