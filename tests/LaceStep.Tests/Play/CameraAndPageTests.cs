/*
 * Checks how the camera follows the sneakers and how the game, finish and lose pages take turns.
 * Camera tests start a GameWorld, take a step and compare the camera with the target that the
 * current pair of sneakers gives plus the configured offset. Page tests drive the game through
 * deaths and restarts, and read the open pages, their titles and their fades through PageManager.
 */
using LaceStep.Core;
using LaceStep.Game;
using LaceStep.Presentation;
using LaceStep.UI;

namespace LaceStep.Tests.Play;

public class CameraAndPageTests
{
    /// <summary>
    /// Looks up the main camera on every use, so no test holds on to an old transform.
    /// </summary>
    private static LaceStep.Engine.Core.Transform Camera => LaceStep.Engine.Rendering.Camera.Main!.Transform;

    [Fact]
    public void The_camera_closes_its_damping_share_of_the_distance_per_frame_and_freezes_after_a_death()
    {
        var w = GameWorld.Start().Begin();
        Assert.Equal(CameraConfig.FieldOfView, LaceStep.Engine.Rendering.Camera.Main!.FieldOfView);
        w.Step(30);
        // The target is read before the frame, since the expected position is worked out from
        // where things stood when the frame began.
        float target = GameController.SneakersParent!.GetBootsCameraTarget.Position.X + CameraConfig.OffsetX;
        float x = Camera.Position.X;
        w.Host.Frame();
        // With a damping of 6, for example, one frame would close 6 / 60, a tenth of the remaining
        // distance. The cap at 1 keeps the camera from overshooting.
        Assert.Equal(x + ((target - x) * Math.Min(1f, CameraConfig.Damping / 60f)), Camera.Position.X, 4);
        // The pair holds height and depth, so its X belongs to the camera's Y and its Y to the
        // camera's Z.
        Assert.Equal(CameraConfig.CameraYZ.X, Camera.Position.Y, 4);
        Assert.Equal(CameraConfig.CameraYZ.Y, Camera.Position.Z, 4);

        var back = Camera.GameObject.GetComponent<CameraMover>()!._backObject!.Transform;
        GameController.Dead();
        var frozen = Camera.Position;
        var backAt = back.Position;
        w.Host.Frames(30);
        Assert.Equal(frozen, Camera.Position);
        Assert.Equal(backAt, back.Position);

        // A restart snaps camera and backdrop onto the new pair.
        GameController.RestartLevel();
        float snapped = GameController.SneakersParent!.GetBootsCameraTarget.Position.X + CameraConfig.OffsetX;
        Assert.Equal(snapped, Camera.Position.X, 4);
        Assert.Equal(new System.Numerics.Vector3(Camera.Position.X + CameraMover.BackAheadX, CameraMover.BackY, CameraMover.BackZ), back.Position);
    }

    [Fact]
    public void The_camera_lands_on_its_target_in_a_frame_whose_damping_step_reaches_one()
    {
        var w = GameWorld.Start().Begin();
        w.Step(30);
        var mover = Camera.GameObject.GetComponent<CameraMover>()!;
        CameraConfig.Instance._damping = 10f;
        // The mover has to read the configuration again before the new damping counts. A frame of
        // 0.1 seconds then gives 10 * 0.1 = 1, the whole distance at once.
        mover.GetConfig();
        w.Host.Frame(0.1f);
        Assert.Equal(GameController.SneakersParent!.GetBootsCameraTarget.Position.X + CameraConfig.OffsetX, Camera.Position.X, 4);
    }

    [Fact]
    public void Only_one_page_is_open_at_a_time_and_the_titles_follow_it()
    {
        var w = GameWorld.Start().Begin(2);
        var game = PageManager.Get<GamePage>()!;
        var finish = PageManager.Get<FinishPage>()!;
        var lose = PageManager.Get<LosePage>()!;
        Assert.True(game.IsOpen && !finish.IsOpen && !lose.IsOpen);
        Assert.True(game.IsHintShown);
        var canvas = lose.GetComponent<LaceStep.Engine.UI.Canvas>()!;
        Assert.False(canvas.Enabled);

        GameController.Dead();
        Assert.True(!game.IsOpen && !finish.IsOpen && lose.IsOpen);
        Assert.True(canvas.Enabled);
        Assert.False(game.IsHintShown);
        Assert.True(lose._defeatText!.GameObject.ActiveSelf);
        Assert.False(finish._victoryText!.GameObject.ActiveSelf);

        // Every opening fades the background in from transparent to the same colour.
        w.Host.Frames(70);
        Assert.Equal(lose.StartColor, lose._back!.Color);
        Assert.True(lose.TapRestart());
        w.Host.Frames(70);
        GameController.Dead();
        // A second death must start the fade from transparent again and not from the colour the
        // first one ended with.
        Assert.Equal(0f, lose._back.Color.A);
        w.Host.Frames(70);
        Assert.Equal(lose.StartColor, lose._back.Color);

        game.ProgressChanged(10f);
        Assert.False(game.IsHintShown);
        GameController.RestartLevel();
        Assert.True(game.IsHintShown);
        game.ProgressChanged(10f);
        Assert.False(game.IsHintShown);
        // The hint follows the progress both ways: 10 hides it and falling back to 2 shows it
        // again.
        game.ProgressChanged(2f);
        Assert.True(game.IsHintShown);
        Assert.False(lose._defeatText.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_page_is_logged_and_leaves_no_page_open()
    {
        var w = GameWorld.Start().Begin(2);
        // Asking for a page that does not exist still closes the open one, so the game page ends
        // up closed too.
        PageManager.Open<MissingPage>();
        Assert.Contains(w.Host.Log.Entries, e => e.Message == "Page not found");
        Assert.False(PageManager.Get<GamePage>()!.IsOpen);
    }

    private sealed class MissingPage : BasePage
    {
        public override void Open()
        {
        }

        public override void Close()
        {
        }
    }
}
