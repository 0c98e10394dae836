using Engine;
using Engine.Tweening;
using Game.Tests.Play;
using Pavo;

namespace Game.Tests.Steps;

/// <summary>The photo button finishes the step at once, but the level is won only after the picture, which is
/// taken when the 1 s flash has faded: the result screen must never show a stale or empty picture.</summary>
public class PhotoWaitTests : FlowTest
{
    private (Gameplay Gp, PhotoManual Photo) PlayToPhoto()
    {
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 1)));
        for (int i = 0; i < 600 && !gp.isPhoto; i++) Step();
        Assert.True(gp.isPhoto, "the photo step never began");
        var photo = Gameplay.Level!.GetComponentInChildren<PhotoManual>()!;
        Step(5);
        return (gp, photo);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(4f, false)]    // sped-up game time: the picture still waits for the flash
    [InlineData(1f, true)]     // the flash cut short: the win still waits for a picture
    public void The_level_is_won_only_after_the_picture_and_the_picture_after_the_flash(float timeScale, bool cutFlash)
    {
        var (gp, photo) = PlayToPhoto();
        Time.TimeScale = timeScale;
        var pressedAt = Time.RealtimeSinceStartup;
        gp.TakePhoto();
        Assert.True(photo.Finished);                       // the step is done at once
        Assert.False(photo.Pictured);
        if (cutFlash) Tween.KillAll(photo.FlashOverlay!.GetComponent<Engine.UI.Image>()!);
        double picturedAt = -1, wonAt = -1;
        for (int i = 0; i < 600 && wonAt < 0; i++)
        {
            Step();
            if (picturedAt < 0 && photo.Pictured) picturedAt = Time.RealtimeSinceStartup - pressedAt;
            if (gp.Finished) wonAt = Time.RealtimeSinceStartup - pressedAt;
        }
        Time.TimeScale = 1f;
        Assert.True(wonAt > 0, "the level was never won");
        Assert.True(picturedAt > 0 && picturedAt <= wonAt, $"won at {wonAt:0.00} s, pictured at {picturedAt:0.00} s");
        if (!cutFlash) Assert.True(picturedAt >= PhotoManual.FlashTime - 0.02, $"pictured {picturedAt:0.00} s after the press, before the flash faded");
    }
}
