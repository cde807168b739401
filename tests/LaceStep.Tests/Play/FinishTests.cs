using System.Numerics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Input;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Play;
using LaceStep.Presentation;
using LaceStep.Publisher;
using LaceStep.Sneakers;
using LaceStep.UI;

namespace LaceStep.Tests.Play;

/// <summary>Winning a level and going on to the next one.</summary>
public class FinishTests
{
    /// <summary>Lets the built-in player walk until the level is won ; it stops there, before any button.</summary>
    internal static void WalkToTheFinish(GameWorld w, int maxFrames = 3000, float frameTime = HeadlessHost.DefaultFrameTime,
        Action<PointerSample>? beforeFrame = null)
    {
        var player = new AutoPlayer(w.Runtime);
        for (int i = 0; i < maxFrames && GameController.IsGameStarted; i++)
        {
            var pointer = player.Next(frameTime);
            beforeFrame?.Invoke(pointer);
            w.Host.PointerPosition = pointer.Position;
            if (pointer.WentDown)
            {
                w.Host.Press();
            }

            if (pointer.WentUp)
            {
                w.Host.Release();
            }

            w.Host.Frame(frameTime);
        }

        if (w.Host.IsPointerDown)
        {
            w.Host.Release().Frame();
        }
    }

    /// <summary>
    /// The reset button in a boost builds the level anew and the boost goes on: the new pair,
    /// fresh on the start platform, is sent down by the boost's frames without press and by its
    /// end, and a descent that starts on the ground never lands. It stands still on the platform,
    /// ready to step, and the built-in player steps it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void After_a_reset_in_a_boost_the_built_in_player_walks_the_new_level_to_its_finish(float frameTime)
    {
        var w = GameWorld.Start().Begin();
        BoosterController.CountApple = BoosterController.CountAppleToBoost;
        w.Host.Frames(30, frameTime);
        Assert.True(BoosterController.IsBoostEnable);
        w.Host.Ask((int)PlayerAction.Reset).Frame(frameTime);
        Assert.True(BoosterController.IsBoostEnable, "the boost goes on over a reset");

        WalkToTheFinish(w, maxFrames: (int)(60f / frameTime), frameTime);

        Assert.True(GameWorld.IsOpen<FinishPage>(), $"not won after a minute: {w.Describe()}");
    }

    /// <summary>
    /// The level built anew (the R key) while the built-in player holds a step: the pair, handed out
    /// anew, stands on the start platform and the step aimed from where it was would carry the jumper
    /// far past its platform. The player lets go and walks the new level from its start, without a fall.
    /// </summary>
    [Fact]
    public void A_level_built_anew_under_a_press_of_the_built_in_player_is_walked_from_its_start()
    {
        var w = GameWorld.Start(slots: 2).Begin();
        int held = 0;
        bool reset = false;
        bool fell = false;
        WalkToTheFinish(w, maxFrames: 4000, beforeFrame: pointer =>
        {
            fell |= GameWorld.IsOpen<LosePage>();
            held = pointer.IsDown ? held + 1 : 0;
            if (!reset && held == 12 && GameWorld.Rear.Position.X > 5f)
            {
                reset = true;
                w.Host.Ask((int)PlayerAction.Reset);
            }
        });

        Assert.True(reset);
        Assert.False(fell);
        Assert.True(GameWorld.IsOpen<FinishPage>(), w.Describe());
    }

    /// <summary>
    /// A sneaker that drops into a gap beside a platform its partner stands on can hang from the
    /// spring below it, above the death zone, swinging without end. The built-in player gives it
    /// some seconds to come to rest, then steps the standing sneaker, which ends the hang.
    /// </summary>
    [Fact]
    public void The_built_in_player_steps_the_standing_sneaker_when_the_other_hangs_from_the_spring()
    {
        // A platform a unit above the track, with gaps of two on either side.
        var pillar = new ChunkLayout
        {
            Name = "Pillar",
            Platforms =
            [
                new PlatformLayout { From = 1, Length = 3, Top = 0 },
                new PlatformLayout { From = 6, Length = 2, Top = 1 },
                new PlatformLayout { From = 10, Length = 7.5f, Top = 0 },
            ],
        };
        var w = GameWorld.Start(layouts: [pillar]).Begin();
        var stander = GameWorld.Left;
        var hanger = GameWorld.Right;

        // As after a step: the sneaker that stayed is the heavy one.
        stander.Rigidbody.Mass = SneakersParent.FrontMass;
        hanger.Rigidbody.Mass = SneakersParent.RearMass;
        stander.Transform.Position = stander.Position with { X = 7.3f, Y = 1.5f };
        hanger.Transform.Position = hanger.Position with { X = 9.5f, Y = -2f };
        w.Host.Frames(120);
        Assert.True(GameController.IsGameStarted, w.Describe());
        Assert.InRange(hanger.Position.Y, -4.4f, -1f);
        Assert.True(stander.IsCanMove, w.Describe());

        var jumps = new List<SneakerState>();
        stander.SneakerAnimator!.SneakerStateChanged.Add(s => jumps.Add(s));
        WalkToTheFinish(w, maxFrames: 600);

        Assert.True(!GameController.IsGameStarted || jumps.Contains(SneakerState.StartJump), $"still waiting: {w.Describe()}, {stander.Rigidbody.Velocity} {hanger.Rigidbody.Velocity}");
    }

    /// <summary>Quitting on the level-complete page keeps the win: the next level is stored when the win is decided.</summary>
    [Fact]
    public void A_win_is_stored_at_once_and_the_button_still_rises_the_level_once()
    {
        var store = new MemoryKeyValueStore();
        var w = GameWorld.Start(store: store).Begin(2);

        WalkToTheFinish(w);

        Assert.True(GameWorld.IsOpen<FinishPage>());
        Assert.Equal(1, PlayerData.CurrentLevel);
        Assert.Equal(2, store.GetInt(PlayerData.KeyLevelIndex, 0));

        w.Host.Frames(10);
        Assert.True(PageManager.Get<FinishPage>()!.TapNextLevel());
        Assert.Equal(2, PlayerData.CurrentLevel);
        Assert.Equal(2, store.GetInt(PlayerData.KeyLevelIndex, 0));
    }

    [Fact]
    public void Both_sneakers_on_the_finish_win_and_the_next_level_raises_and_stores_the_number()
    {
        var store = new MemoryKeyValueStore();
        var w = GameWorld.Start(store: store).Begin(2);
        int wins = 0;
        FinishController.GameFinished.Add(() => wins++);

        WalkToTheFinish(w);

        Assert.Equal(1, wins);
        Assert.False(GameController.IsGameStarted);
        Assert.True(GameWorld.IsOpen<FinishPage>());
        Assert.Empty(FinishController.FinishedBoots);
        var finish = LevelGenerator.FinishPlatform!;
        foreach (var s in new[] { GameWorld.Left, GameWorld.Right })
        {
            Assert.True(s.Position.X > finish.GetPosition.X - (finish.GetScaleX * 0.5f), $"{s.Position} is not on the finish");
        }

        // The win is reported with the number of the level just won; the number rises only on the button.
        Assert.Contains(Mornel.TrackedEvents, e => e.Contains("\"level_completed\"") && e.Contains("\"level\":1,"));
        Assert.Equal(1, PlayerData.CurrentLevel);
        Assert.True(finish.IsSalutShown);

        // The button ignores taps for its first 0.1 s, then leads on.
        var page = PageManager.Get<FinishPage>()!;
        w.Host.Frames(10);
        Assert.True(page.TapNextLevel());
        Assert.Equal(2, PlayerData.CurrentLevel);
        Assert.Equal(2, store.GetInt(PlayerData.KeyLevelIndex, 0));
        Assert.True(GameController.IsGameStarted);
        Assert.True(GameWorld.IsOpen<GamePage>());
        Assert.Contains(Mornel.TrackedEvents, e => e.Contains("\"level_started\"") && e.Contains("\"level\":2,"));
        Assert.Empty(FinishController.FinishedBoots);
    }

    [Fact]
    public void The_next_level_button_ignores_taps_during_its_first_tenth_of_a_second()
    {
        var w = GameWorld.Start().Begin(2);
        // Ends the level directly, as the walk to the finish has no bearing on the button's delay.
        GameController.GameFinished();
        var page = PageManager.Get<FinishPage>()!;
        w.Host.Frames(3);
        // A refused tap returns false and leaves the level number alone. The later tap, 8 frames
        // after the win in all, is accepted and raises it once.
        Assert.False(page.TapNextLevel());
        Assert.Equal(1, PlayerData.CurrentLevel);
        w.Host.Frames(5);
        Assert.True(page.TapNextLevel());
        Assert.Equal(2, PlayerData.CurrentLevel);
    }

    [Fact]
    public void The_camera_flies_to_the_finish_pose_then_fades_the_page_in_and_snaps_back_on_the_next_level()
    {
        var w = GameWorld.Start().Begin(2);
        WalkToTheFinish(w);
        var camera = LaceStep.Engine.Rendering.Camera.Main!.Transform;
        var pose = LevelGenerator.FinishPlatform!.FinishCameraTransform;
        var page = PageManager.Get<FinishPage>()!;
        var back = page._back!;
        // The background stays transparent during the flight; its fade begins only when the camera
        // has arrived.
        Assert.Equal(0f, back.Color.A);

        // The flight gets 125 frames to reach the finish pose, then the fade gets 70 more.
        w.Host.Frames(125);
        Assert.True(System.Numerics.Vector3.Distance(pose.Position, camera.Position) < 0.001f, $"{camera.Position} vs {pose.Position}");
        w.Host.Frames(70);
        Assert.Equal(page.StartColor, back.Color);

        Assert.True(page.TapNextLevel());
        // One frame is enough for the camera to be back at its playing position, which shows a
        // snap and not a second flight.
        w.Host.Frame();
        var target = GameController.SneakersParent!.GetBootsCameraTarget.Position.X;
        Assert.Equal(target + LaceStep.Core.CameraConfig.OffsetX, camera.Position.X, 3);
        Assert.Equal(LaceStep.Core.CameraConfig.CameraYZ.X, camera.Position.Y, 3);
        Assert.Equal(LaceStep.Core.CameraConfig.CameraYZ.Y, camera.Position.Z, 3);
    }

    [Fact]
    public void A_next_level_started_during_the_finish_flight_kills_it_before_it_fades_the_page_in()
    {
        var w = GameWorld.Start().Begin(2);
        WalkToTheFinish(w);
        var page = PageManager.Get<FinishPage>()!;
        // Ten frames in, the flight is still under way, and the button has passed its delay.
        w.Host.Frames(10);
        var flight = LaceStep.Engine.Rendering.Camera.Main!.GameObject.GetComponent<CameraMover>()!.FinishFlight!;
        Assert.True(flight.IsActive);
        Assert.True(page.TapNextLevel());
        Assert.False(flight.IsActive);
        // Longer than the 125 and 70 frames in which an undisturbed flight and fade complete, so a
        // fade left pending would have shown by now.
        w.Host.Frames(200);
        Assert.Equal(0f, page._back!.Color.A);
    }

    /// <summary>
    /// In "A+ B- B+" the exit of a sneaker that is not inside changes nothing, and B's entry wins.
    /// In "A+ B+ A+ B+" the first pair wins and empties the set, and the later entries are ignored
    /// because play is over, so there is one win and nobody inside.
    /// </summary>
    public static TheoryData<string, int, string> FinishSets => new()
    {
        // Enters (A+, B+) and exits (A-, B-) of the two sneakers; "stop" ends play. Then: wins, who is inside.
        { "A+", 0, "A" },
        { "A+ A+", 0, "A" },
        { "A+ A- A+", 0, "A" },
        { "A+ A- A-", 0, "" },
        { "A+ A- B+", 0, "B" },
        { "A+ B+", 1, "" },
        { "A+ A+ B+", 1, "" },
        { "A+ B- B+", 1, "" },
        { "A+ B+ A+ B+", 1, "" },
        { "stop A+ B+", 0, "" },
        { "A+ stop B+", 0, "A" },
        { "A+ stop A-", 0, "" },
    };

    [Theory]
    [MemberData(nameof(FinishSets))]
    public void The_finish_counts_each_sneaker_once_and_wins_when_both_are_inside_together(string script, int wins, string inside)
    {
        GameWorld.Start().Begin(2);
        var a = GameWorld.Left;
        var b = GameWorld.Right;
        int won = 0;
        FinishController.GameFinished.Add(() => won++);
        foreach (string step in script.Split(' '))
        {
            if (step == "stop")
            {
                GameController.IsGameStarted = false;
                continue;
            }

            var s = step[0] == 'A' ? a : b;
            if (step[1] == '+')
            {
                FinishController.OnFinishEnter(s);
            }
            else
            {
                FinishController.OnFinishExit(s);
            }
        }

        Assert.Equal(wins, won);
        Assert.Equal(inside, string.Concat(FinishController.FinishedBoots.Select(s => s == a ? "A" : "B")));
    }

    [Fact]
    public void A_sneaker_that_leaves_the_finish_trigger_is_off_the_list_so_the_other_one_arriving_alone_does_not_win()
    {
        var w = GameWorld.Start().Begin(2);
        var a = GameWorld.Left;
        var b = GameWorld.Right;
        int won = 0;
        FinishController.GameFinished.Add(() => won++);
        var trigger = LevelGenerator.FinishPlatform!.Transform.Find("FinishTrigger")!.GameObject.GetComponent<BoxCollider>()!;
        var inside = trigger.Transform.TransformPoint(trigger.Center);
        var home = a.Position;

        // Frozen bodies stay where they are put, whatever the springs and gravity would do; the
        // physics still reports them entering and leaving the trigger. Leaving some other trigger
        // does not count as leaving the finish.
        a.Rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        b.Rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        void Put(Sneaker s, Vector3 at)
        {
            s.Transform.Position = at;
            w.Host.Frames(3);
        }

        Put(a, inside);
        Assert.Equal([a], FinishController.FinishedBoots);
        CollisionController.BootsOnTriggerExit(a, LevelGenerator.DeadCollider!.GetComponent<BoxCollider>()!);
        Assert.Equal([a], FinishController.FinishedBoots);
        Put(a, home);
        Assert.Empty(FinishController.FinishedBoots);
        Put(b, inside);
        Assert.Equal([b], FinishController.FinishedBoots);
        Assert.Equal(0, won);
        Assert.True(GameController.IsGameStarted);

        Put(a, inside);
        Assert.Equal(1, won);
    }

    [Fact]
    public void Leaving_the_finish_counts_also_after_play_stopped_and_a_finished_sneaker_does_not_jump()
    {
        var w = GameWorld.Start().Begin(2);
        var a = GameWorld.Left;
        FinishController.OnFinishEnter(a);
        var states = new List<SneakerState>();
        a.SneakerAnimator!.SneakerStateChanged.Add(states.Add);
        w.Host.Press();
        w.Host.Frames(5);
        Assert.Empty(states);
        w.Host.Release().Frame();

        GameController.IsGameStarted = false;
        FinishController.OnFinishExit(a);
        Assert.Empty(FinishController.FinishedBoots);
    }
}
