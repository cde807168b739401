/*
 * Checks how eaten apples and bad food change the count, when boost mode starts and ends, and what
 * both sneakers do meanwhile. The event table needs no running game: it plays short scripts
 * straight into BoosterController and compares the events it raises. The other tests start a
 * GameWorld with a chosen first food, then press, release and run frames, or hand a contact
 * directly to CollisionController. Boost shows in two flags: BoosterController.IsBoostEnable
 * changes with the count and the ticks, while SneakersParent.IsBoost follows once the switch-over
 * of the pair has ended.
 */
using LaceStep.Core;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Sneakers;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Play;

/// <summary>The apple count, boost mode and their events, alone and in play.</summary>
public class BoosterTests
{
    /// <summary>Writes down every booster event as "boost True", "count 10", "time 0".</summary>
    private static List<string> Record()
    {
        // The three subscriptions write into one list, so the order between different events is
        // kept as well as the order within each. Only events raised after this call are seen.
        var events = new List<string>();
        BoosterController.BoostEnableChanged.Add(v => events.Add($"boost {v}"));
        BoosterController.CountAppleChanged.Add(v => events.Add($"count {v}"));
        BoosterController.TimeToEndBoostChanged.Add(v => events.Add($"time {v}"));
        return events;
    }

    private static void Ticks(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Ticks are raised by hand, so boost time passes without any frames or waiting.
            GlobalTimer.Tick.Raise(1);
        }
    }

    /// <summary>
    /// The names read like one story, but each row starts from a fresh Init and builds its own
    /// state in the part before the bar. The eleventh tick, for instance, is tested by first
    /// playing ten apples and ten ticks.
    /// </summary>
    public static TheoryData<string, string, string> EventOrder => new()
    {
        // Name, what happens (a: apple, s: bad food, o: game over, tN: N global ticks), the events after the setup.
        { "the tenth apple", "aaaaaaaaa|a", "time 0,boost True,count 10" },
        { "a boost runs its ticks", "aaaaaaaaaa|t10", "time 1,time 2,time 3,time 4,time 5,time 6,time 7,time 8,time 9,time 10" },
        { "then ends on the eleventh", "aaaaaaaaaa t10|t1", "boost False,count 0,time 0" },
        { "and stays ended", "aaaaaaaaaa t11|t5", "" },
        { "apples and bad food during boost", "aaaaaaaaaa|as", "" },
        { "bad food empties the count", "aaa|s", "count 0" },
        { "bad food on an empty count", "|s", "" },
        { "game over outside boost", "|o", "boost False,time 0" },
        { "game over with apples", "aa|o", "boost False,count 0,time 0" },
        { "game over during boost", "aaaaaaaaaa t3|o t20", "boost False,count 0,time 0" },
        { "nine, bad food, nine", "aaaaaaaaa s|aaaaaaaaa", "count 1,count 2,count 3,count 4,count 5,count 6,count 7,count 8,count 9" },
    };

    [Theory]
    [MemberData(nameof(EventOrder))]
    public void The_booster_reports_its_changes_in_order(string name, string script, string expected)
    {
        // The name only labels the row in the test results.
        _ = name;
        TestGame.Unbooted();
        BoosterController.Init();
        var parts = script.Split('|');
        Play(parts[0]);
        // Recording starts between the two parts, so the events of the setup stay out of the
        // comparison.
        var events = Record();
        Play(parts[1]);
        Assert.Equal(expected, string.Join(',', events));
    }

    /// <summary>
    /// Runs a script word by word. In "aaaaaaaaaa t3" the first word adds ten apples, one per
    /// letter, and the second raises three ticks. A script without words does nothing, which lets a
    /// row have no setup.
    /// </summary>
    private static void Play(string script)
    {
        foreach (string word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word[0] == 't')
            {
                Ticks(int.Parse(word[1..], System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }

            foreach (char c in word)
            {
                switch (c)
                {
                    case 'a':
                        BoosterController.AddApple();
                        break;
                    case 's':
                        BoosterController.AddShit();
                        break;
                    case 'o':
                        BoosterController.GameOver();
                        break;
                }
            }
        }
    }

    [Fact]
    public void Ten_apples_start_boost_mode_in_which_both_sneakers_move_together_until_its_ticks_are_over()
    {
        // The first platform carries an apple, so nine are added by hand and the tenth is eaten by
        // a real step onto it.
        var w = GameWorld.Start(layouts: [GameWorld.Walk("W0", first: Eat.Apple)]).Begin();
        for (int i = 0; i < 9; i++)
        {
            BoosterController.AddApple();
        }

        Assert.False(BoosterController.IsBoostEnable);
        w.Step(holdFrames: 34);
        Assert.True(BoosterController.IsBoostEnable, w.Describe());
        // Boost is already enabled here, but the pair moves as one only after the switch-over,
        // which gets up to 30 frames.
        Assert.True(w.Host.RunUntil(() => SneakersParent.IsBoost, 30), "the switch-over never ended");
        w.Host.Frames(20);
        var left = GameWorld.Left;
        var right = GameWorld.Right;
        Assert.Equal(right.Position.X, left.Position.X, 3);
        Assert.Equal(right.Position.Y, left.Position.Y, 3);

        // Whatever moves the left sneaker, the next frame puts it back beside the right one, on its own side.
        float side = left.Position.Z;
        left.Transform.Position += new System.Numerics.Vector3(-0.6f, 0.4f, 0f);
        w.Host.Frame();
        Assert.Equal(right.Position.X, left.Position.X, 3);
        Assert.Equal(right.Position.Y, left.Position.Y, 3);
        Assert.Equal(side, left.Position.Z, 2);

        // A press makes both jump in the same frame; the release sends both down; both land together.
        var jumps = new List<string>();
        left.SneakerAnimator!.SneakerStateChanged.Add(s => jumps.Add($"L {s} {w.Runtime.FrameCount}"));
        right.SneakerAnimator!.SneakerStateChanged.Add(s => jumps.Add($"R {s} {w.Runtime.FrameCount}"));
        float before = right.Position.X;
        w.Host.Press().Frame();
        Assert.Equal(SneakerState.StartJump, left.SneakerAnimator.SneakerState);
        Assert.Equal(SneakerState.StartJump, right.SneakerAnimator.SneakerState);
        Assert.Equal(MovementController.JumpVelocity, left.Rigidbody.Velocity);
        Assert.Equal(MovementController.JumpVelocity, right.Rigidbody.Velocity);
        // With the frame of the press this holds the button for 20 frames before the release.
        w.Host.Frames(19);
        w.Host.Release();
        w.Host.Frames(60);
        Assert.Equal(SneakerState.Stopped, left.SneakerAnimator.SneakerState);
        Assert.Equal(SneakerState.Stopped, right.SneakerAnimator.SneakerState);
        Assert.True(right.Position.X > before + 1f, string.Join("; ", jumps));
        Assert.Equal(right.Position.X, left.Position.X, 3);
        // Exactly one jump start per sneaker: a third would mean that one of them started twice on
        // a single press.
        Assert.Equal(2, jumps.Count(j => j.Contains("StartJump")));

        // Ten or eleven ticks of about a second, then the pair walks as two again.
        Assert.True(w.Host.RunUntil(() => !BoosterController.IsBoostEnable, 60 * 12), "boost never ended");
        Assert.Equal(0, BoosterController.CountApple);
        Assert.True(w.Host.RunUntil(() => !SneakersParent.IsBoost, 30));
        Assert.True(GameController.IsGameStarted);

        // Once boost mode is over the pin lets go, even while the pair still moves as one, as it
        // does until the closing switch-over ends.
        SneakersParent.IsBoost = true;
        left.Transform.Position += new System.Numerics.Vector3(-0.6f, 0f, 0f);
        w.Host.Frame();
        Assert.True(right.Position.X - left.Position.X > 0.3f, w.Describe());
    }

    [Fact]
    public void Bad_food_empties_the_count_when_its_squash_ends()
    {
        var w = GameWorld.Start(layouts: [GameWorld.Walk("W0", first: Eat.Shit)]).Begin();
        BoosterController.AddApple();
        BoosterController.AddApple();
        BoosterController.AddApple();
        var shit = GameWorld.Platforms[0].Food!;
        w.Host.Tap(34);
        // Landing on the bad food only starts its squash. The three apples must still be counted
        // at this point and vanish within the next 40 frames.
        Assert.True(w.Host.RunUntil(() => shit.WaitDestroy, 120), w.Describe());
        Assert.Equal(3, BoosterController.CountApple);
        Assert.True(w.Host.RunUntil(() => BoosterController.CountApple == 0, 40));
        Assert.True(shit.InPool);
    }

    [Fact]
    public void Both_sneakers_on_one_apple_eat_it_once()
    {
        var w = GameWorld.Start(layouts: [GameWorld.Walk("W0", first: Eat.Apple)]).Begin();
        var apple = (Apple)GameWorld.Platforms[0].Food!;
        var trigger = apple.GetComponent<LaceStep.Engine.Physics.BoxCollider>()!;
        // Both contacts are handed over in the same frame, before the apple has gone back to its
        // pool, so the first one alone must be enough to mark it as eaten.
        CollisionController.BootsOnTriggerEnter(GameWorld.Left, trigger);
        CollisionController.BootsOnTriggerEnter(GameWorld.Right, trigger);
        Assert.Equal(1, BoosterController.CountApple);
        // The frames let the eating run to its end, in case the second contact were counted late.
        w.Host.Frames(40);
        Assert.True(apple.InPool);
        Assert.Equal(1, BoosterController.CountApple);
    }

    [Theory]
    [InlineData("Apple", true)]
    [InlineData("apple", true)]
    [InlineData("APPLE", true)]
    [InlineData("Apples", false)]
    [InlineData("Untagged", false)]
    public void Tags_match_whatever_their_letter_case(string tag, bool counts)
    {
        var w = GameWorld.Start(layouts: [GameWorld.Walk("W0", first: Eat.Apple)]).Begin();
        var apple = (Apple)GameWorld.Platforms[0].Food!;
        // The tag of a real apple is changed, so only the tag decides whether the contact counts.
        // "APPLE" still does, while "Apples" does not, since the whole word has to match.
        apple.GameObject.Tag = tag;
        CollisionController.BootsOnTriggerEnter(GameWorld.Left, apple.GetComponent<LaceStep.Engine.Physics.BoxCollider>()!);
        Assert.Equal(counts ? 1 : 0, BoosterController.CountApple);
        _ = w;
    }

    [Fact]
    public void Contacts_after_the_end_of_a_level_are_ignored()
    {
        var w = GameWorld.Start(layouts: [GameWorld.Walk("W0", first: Eat.Apple)]).Begin();
        var apple = (Apple)GameWorld.Platforms[0].Food!;
        GameController.Dead();
        // The number is taken after the death, so an event tracked by the death itself is not
        // mistaken for one caused by the contacts below.
        int failures = LaceStep.Publisher.Mornel.TrackedEvents.Count;
        CollisionController.BootsOnTriggerEnter(GameWorld.Left, apple.GetComponent<LaceStep.Engine.Physics.BoxCollider>()!);
        // A second fall into the dead zone must not report another failure, just as the apple
        // above must not be counted.
        CollisionController.BootsOnTriggerEnter(GameWorld.Left, LevelGenerator.DeadCollider!.GetComponent<LaceStep.Engine.Physics.BoxCollider>()!);
        Assert.Equal(0, BoosterController.CountApple);
        Assert.False(apple.WaitDestroy);
        Assert.Equal(failures, LaceStep.Publisher.Mornel.TrackedEvents.Count);
        _ = w;
    }
}
