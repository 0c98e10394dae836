using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Play;
using Pavo;

namespace Game.Tests.Steps;

/// <summary>The photo step the levels end with, played headless through the gameplay scene: a one-layer level
/// whose only other step finishes by itself.</summary>
public class PhotoTests : FlowTest
{
    private Gameplay _gp = null!;
    private PhotoManual _photo = null!;

    private PhotoManual ReachPhoto(LevelStyle style = LevelStyle.Normal)
    {
        _gp = StartPlay(parent =>
        {
            var go = Template(s => AddStep<TestStep>(s, t => t.frames = 2))(parent);
            go.GetComponent<Level>()!.style = style;
            return go;
        });
        for (int i = 0; i < 600 && !_gp.isPhoto; i++) Step();
        Assert.True(_gp.isPhoto, "the photo step should begin after the level's own steps");
        _photo = Gameplay.Level!.GetComponentInChildren<PhotoManual>()!;
        Assert.NotNull(_photo);
        return _photo;
    }

    private Vector2 Middle => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    [Fact]
    public void The_viewfinder_is_made_while_the_level_loads_not_when_the_photo_step_begins()
    {
        _gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 0)));
        Assert.False(_gp.isPhoto);
        var viewfinder = _gp.GameObject.GetComponentInChildren<PhotoViewfinder>(true);
        Assert.NotNull(viewfinder);
        Assert.False(viewfinder!.Frame.ActiveSelf, "it waits hidden for the photo step");
    }

    [Fact]
    public void Play_frames_end_at_the_shutter()
    {
        ReachPhoto();
        Assert.True(PlayFrameMeter.PlayerCanAct());
        _gp.TakePhoto();
        // The win's pictures and the result screen follow: no longer frames of play.
        Assert.False(PlayFrameMeter.PlayerCanAct());
    }

    [Fact]
    public void Begin_SwitchesToThePhotoCameraAndPanel()
    {
        var photo = ReachPhoto();
        Assert.False(_gp.camera!.IsActiveAndEnabled, "the gameplay camera is off");
        Assert.True(photo.PhotoCamera!.IsActiveAndEnabled, "the photo camera is on");
        Assert.Same(_gp.Transform, photo.CameraRig!.Transform.Parent);
        Assert.True(photo.PhotoPanel!.ActiveInHierarchy);
        Assert.Same(_gp.photoButton, photo.PhotoPanel.Transform.GetChild(2).GetChild(0).GameObject);
        Assert.False(_gp.PreviewImage!.ActiveSelf, "the target picture is hidden while framing");
        Assert.False(_gp.opBg!.ActiveSelf);
        Assert.False(photo.FlashOverlay!.ActiveSelf);
        Assert.False(photo.ButtonEffect!.ActiveSelf);
        // The camera looks at the point above the cake.
        var cam = photo.PhotoCamera.Transform;
        var toTarget = Vector3.Normalize(photo.Target - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, toTarget) > 0.999f);
    }

    [Fact]
    public void Step_FinishesOnlyOnThePhotoButton()
    {
        var photo = ReachPhoto();
        // Taps and drags over the cake frame the picture but never take it.
        Platform.Script.Tap(Middle);
        Platform.Script.Drag(Middle, Middle + new Vector2(200, -150), 20);
        Step(60);
        Assert.False(photo.Finished);

        _gp.photoButton!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(photo.Finished, "the photo button takes the picture at once");
        // A second press does nothing more.
        var flash = photo.FlashOverlay!.GetComponent<Image>()!;
        Step(10);
        float alpha = flash.Color.A;
        _gp.TakePhoto();
        Assert.Equal(alpha, flash.Color.A);
    }

    [Fact]
    public void Finish_FlashesFirstAndRendersThePicturesWhenTheFadeEnds()
    {
        var photo = ReachPhoto();
        Gameplay.ResultTexture = null;
        var target = Gameplay.CorrectTexture;
        _gp.TakePhoto();

        Assert.True(photo.Finished);
        Assert.False(photo.Pictured);
        var flash = photo.FlashOverlay!.GetComponent<Image>()!;
        Assert.True(flash.GameObject.ActiveInHierarchy);
        Assert.True(photo.ButtonEffect!.ActiveSelf);
        Assert.Null(Gameplay.ResultTexture);

        Step(15); // 0.25 s: the button effect is gone, the flash is fading
        Assert.False(photo.ButtonEffect.ActiveSelf);
        Assert.InRange(flash.Color.A, 0.5f, 0.95f);
        Assert.Null(Gameplay.ResultTexture);
        Assert.False(_gp.Finished, "the win waits for the pictures");

        Step(50); // past 1 s
        Assert.True(photo.Pictured);
        Assert.False(flash.GameObject.ActiveSelf);
        Assert.NotNull(Gameplay.ResultTexture);
        Assert.NotNull(Gameplay.CorrectTexture);
        Assert.NotSame(target, Gameplay.CorrectTexture);
        Assert.False(photo.PhotoPanel!.ActiveSelf);
        Assert.True(_gp.PreviewImage!.ActiveSelf, "the target picture comes back in a normal level");
        var cam = photo.PhotoCamera!;
        Assert.True(cam.IsActiveAndEnabled);
        Assert.InRange(cam.FieldOfView, 60f, 75f);
        Step(70);
        Assert.Equal(60f, cam.FieldOfView, 2);

        for (int i = 0; i < 300 && !_gp.Finished; i++) Step();
        Assert.True(_gp.Finished, "the level is won after the photo");
    }

    [Fact]
    public void FreeStyle_KeepsTheTargetPictureHidden()
    {
        ReachPhoto(LevelStyle.FreeStyle);
        _gp.TakePhoto();
        Step(70);
        Assert.True(_photo.Pictured);
        Assert.False(_gp.PreviewImage!.ActiveSelf);
    }

    [Theory]
    // tilt, dy (pixels), expected target
    [InlineData(30f, 0f, 30f)]
    [InlineData(30f, -10f, 40f)]       // a drag down lifts the camera
    [InlineData(30f, 10000f, 1f)]      // never under the table
    [InlineData(80f, -10000f, 85f)]    // never past straight down
    [InlineData(359f, 0f, 1f)]         // read back just under 0: still the lower limit, not a swing round
    public void TiltTarget_StaysWithinTheLimits(float tilt, float dy, float expected)
    {
        // 0.1 s at sensitivity 10 on a 1080-pixel screen: one degree a pixel.
        float t = PhotoManual.TiltTarget(tilt, dy, 1080f, 0.1f, 10f);
        Assert.Equal(expected, t, 3);
    }

    [Fact]
    public void Drag_TiltsTheRigWithinLimitsAndTurnsTheCake()
    {
        var photo = ReachPhoto();
        var rig = photo.CameraRig!.Transform;
        var level = Gameplay.Level!.Transform;
        float y0 = level.LocalEulerAngles.Y;

        // Long drags down then up: the tilt ends at each limit and the camera still faces the cake.
        for (int i = 0; i < 200; i++) photo.Drag(0f, -400f, 1080f, 1f / 60f);
        Assert.InRange(rig.LocalEulerAngles.X, 84f, 85.01f);
        Assert.True(photo.PhotoCamera!.Transform.Position.Y > 10f, "the camera is high over the cake");
        for (int i = 0; i < 200; i++) photo.Drag(0f, 400f, 1080f, 1f / 60f);
        Assert.InRange(rig.LocalEulerAngles.X, 0.99f, 2f);
        Assert.True(photo.PhotoCamera!.Transform.Position.Y > 0f, "the lowest tilt keeps the camera over the table");
        Assert.Equal(0f, MathX.DeltaAngle(rig.LocalEulerAngles.Z, 0f), 2);

        // Sideways: the level turns about y only, and a drag to the left turns it the other way.
        photo.Drag(-10f, 0f, 1080f, 0.1f);
        float turned = MathX.DeltaAngle(y0, level.LocalEulerAngles.Y);
        Assert.Equal(5f, turned, 2); // halfway toward +10 degrees
        Assert.Equal(0f, MathX.DeltaAngle(level.LocalEulerAngles.X, 0f), 2);
        for (int i = 0; i < 3; i++) photo.Drag(10f, 0f, 1080f, 0.1f);
        Assert.True(MathX.DeltaAngle(y0, level.LocalEulerAngles.Y) < 0f);
        var cam = photo.PhotoCamera.Transform;
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(photo.Target - cam.Position)) > 0.999f);
    }

    [Fact]
    public void PressedDrag_MovesOnlyWhileHeld()
    {
        var photo = ReachPhoto();
        var level = Gameplay.Level!.Transform;
        float y0 = level.LocalEulerAngles.Y;
        Platform.Script.Drag(Middle, Middle + new Vector2(-300, 0), 20);
        Step(25);
        float y1 = level.LocalEulerAngles.Y;
        Assert.True(MathX.DeltaAngle(y0, y1) > 1f, "dragging left turns the cake");
        Assert.False(photo.Touched);
        Step(10);
        Assert.Equal(y1, level.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void ResultPictures_RestoreLayersAndVisibility()
    {
        ReachPhoto();
        var level = Gameplay.Level!;
        var preview = Gameplay.PreviewLevel;
        Assert.NotNull(preview);
        var previewParent = preview!.Transform.Parent;
        _gp.GetTextureForResultPhotoManual(_photo.PhotoCamera!);

        // The target's copy goes back where it is kept, so a replay of the level still finds it.
        Assert.Same(previewParent, preview.Transform.Parent);
        Assert.True(level.GameObject.ActiveSelf);
        Assert.False(preview.GameObject.ActiveSelf);
        Assert.Equal(Gameplay.LayerPlay, _gp.table!.GameObject.Layer);
        Assert.Equal(Gameplay.LayerDisk, _gp.disk!.GameObject.Layer);
        Assert.Equal(Gameplay.LayerPlay, _gp.background!.Layer);
        foreach (var tool in new[] { _gp.pastryBag, _gp.carafe, _gp.stencilTool })
            Assert.Equal(Gameplay.LayerTools, tool!.Layer);
        Assert.Equal(40f, _gp.resultCamera!.FieldOfView);
        // The target is seen from where the photo camera stands.
        Assert.True(Vector3.Distance(_photo.PhotoCamera!.Transform.Position, _gp.resultCamera.Transform.Position) < 1e-3f);
        Assert.Equal((Gameplay.ResultSize, Gameplay.ResultSize), (Gameplay.ResultTexture!.Width, Gameplay.ResultTexture.Height));
        Assert.Equal((Gameplay.ResultSize, Gameplay.ResultSize), (Gameplay.CorrectTexture!.Width, Gameplay.CorrectTexture.Height));
    }

    [Fact]
    public void Viewfinder_FramesThePictureSquare()
    {
        // The picture is square at 40 degrees; framed at 72 its side is about half the screen height.
        Assert.Equal(1920f, PhotoViewfinder.SquareSide(1920f, 40f), 2);
        Assert.InRange(PhotoViewfinder.SquareSide(1920f, PhotoManual.FramingFieldOfView), 900f, 1000f);
        ReachPhoto();
        var v = _gp.GetComponentInChildren<PhotoViewfinder>(true)!;
        Assert.True(v.Frame.ActiveSelf);
        Assert.True(v.TutorialShown, "the drag hint shows until the first touch");
        // The photo's own words, not the decorating sign of the other steps.
        Assert.True(v.Hint.ActiveSelf);
        Assert.Equal("Drag to turn the cake", v.Hint.GetComponentInChildren<Engine.UI.Text>()!.Value);
        Assert.False(TutorialSign.Instance?.Showing ?? false);
        Platform.Script.Tap(Middle);
        Step(3);
        Assert.False(v.TutorialShown);
        _gp.TakePhoto();
        Step(70);
        Assert.False(v.Frame.ActiveSelf);
    }

    [Fact]
    public void The_photo_shows_its_own_hint_in_place_of_the_play_screens_sign_until_the_first_touch()
    {
        var photo = ReachPhoto();
        var sign = TutorialSign.Instance!; // the play screen builds its own sign ("hold and drag to decorate")
        var v = _gp.GetComponentInChildren<PhotoViewfinder>(true)!;
        Assert.False(sign.Showing);
        Assert.True(v.Hint.ActiveSelf);
        Platform.Script.Press(Middle).Hold(2).Release();
        Step(4);
        Assert.False(v.Hint.ActiveSelf);
        Assert.False(sign.Showing);
        Assert.False(photo.Finished);
    }

    [Fact]
    public void Framing_AllocatesNothingPerFrame()
    {
        var photo = ReachPhoto();
        Platform.Script.Press(Middle);
        for (int i = 1; i <= 200; i++) Platform.Script.MoveTo(Middle + new Vector2(-i, i * 0.5f));
        Step(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            photo.DoFrame();
            photo.Drag(3f, -2f, 1080f, 1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(photo.Touched);
    }
}
