/*
 * Checks the gameplay camera: panning after the tool, returning to the centre, view changes and
 * zoom. Rig builds a camera and a tool and connects them to Flow, a settable ICameraFlowSource, so
 * a test can set the play state without a running game. CameraController reads that source as
 * frames pass, and Step advances it at 60 frames a second. The last test covers
 * GameplayFlowSource, which supplies the same values from a Gameplay component.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Play;

public sealed class CameraTests : FrameworkTest
{
    /// <summary>
    /// By default play is on, following is allowed and there is no pastry bag, so a test sets only
    /// what it is about.
    /// </summary>
    private sealed class Flow : ICameraFlowSource
    {
        public bool Playing { get; set; } = true;
        public Transform? FlowTool { get; set; }
        public bool StrokeManualDecorating { get; set; }
        public float StepWidth { get; set; } = 1f;
        public float DistanceLastStroke { get; set; }
        public bool CameraFlowEnable { get; set; } = true;
        public bool HasPastryBag { get; set; }
        public bool PastryBagFinished { get; set; }
    }

    private static (CameraController cam, Flow flow, Transform tool) Rig(float toolX)
    {
        var parent = new GameObject("CameraRoot");
        var go = new GameObject("GameplayCamera", parent.Transform);
        // The parent stays at the origin, so local and world positions are the same in these
        // tests.
        go.Transform.LocalPosition = new Vector3(0, 3, 5);
        go.AddComponent<Camera>();
        var cam = go.AddComponent<CameraController>();
        var tool = new GameObject("Tool").Transform;
        tool.Position = new Vector3(toolX, 1, 0);
        var flow = new Flow { FlowTool = tool };
        cam.Source = flow;
        return (cam, flow, tool);
    }

    /// <summary>
    /// Null means the camera should stay where it is. The zone ends at 1: 0.99 is still inside,
    /// while 1 already sends the camera to the extreme.
    /// </summary>
    public static TheoryData<float, float?> Targets => new()
    {
        { 0.5f, null },   // inside the dead zone
        { 0.99f, null },
        { 1.2f, 0.5f },   // t = 1.17 clamped to 1
        { -1.2f, -0.5f },
        { 1f, 0.5f },     // 1 / 1.8 + 0.5 = 1.06, clamped
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Panning_targets_with_the_default_tuning(float toolX, float? target)
    {
        var t = CameraController.PanTarget(toolX, new CameraConfig());
        if (target is null) Assert.Null(t);
        else Assert.Equal(target.Value, t!.Value, 4);
    }

    [Fact]
    public void Inside_the_dead_zone_the_camera_stays_and_outside_it_heads_for_the_extreme()
    {
        var (cam, _, tool) = Rig(0.5f);
        Step(30);
        Assert.Equal(0f, cam.Transform.LocalPosition.X, 5);
        tool.Position = new Vector3(-1.2f, 1, 0);
        Step(120);
        Assert.Equal(-0.5f, cam.Transform.LocalPosition.X, 4);
        // Panning may change X only; height and distance stay as they were set up.
        Assert.Equal(new Vector3(-0.5f, 3, 5), cam.Transform.LocalPosition);
    }

    /// <summary>
    /// While the bag draws, the stroke's width decides the speed; once it has finished, the
    /// distance to the next stroke does. The last case comes to 3.6 units per second.
    /// </summary>
    public static TheoryData<float, bool, float, float> Speeds => new()
    {
        // step width, bag drawing, distance to the next stroke, expected units per second
        { 3f, true, 0f, 4f },
        { 0.5f, true, 0f, 0.1f },
        { 1f, true, 0f, 0.2f },              // not wider than MIN_STROKE_WIDTH: followed slowly
        { 3f, false, 2f, 2f * 1.5f * 2f * 0.6f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Manual_piping_sets_the_pan_speed(float width, bool drawing, float distance, float unitsPerSecond)
    {
        var (cam, flow, _) = Rig(1.5f);
        flow.StrokeManualDecorating = true;
        flow.HasPastryBag = true;
        // The controller counts as drawing when there is a bag and it has not finished.
        flow.PastryBagFinished = !drawing;
        flow.StepWidth = width;
        flow.DistanceLastStroke = distance;
        // Called once by hand with 0.01 s, so the distance moved is the speed times 0.01. At 4
        // units per second that is 0.04, well short of the 0.5 target, so the target cannot cut
        // the move short.
        cam.CameraFlow(0.01f);
        Assert.Equal(drawing, cam.drawing);
        Assert.Equal(unitsPerSecond * 0.01f, cam.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void With_following_disabled_the_camera_holds_the_centre()
    {
        var (cam, flow, _) = Rig(1.5f);
        flow.StrokeManualDecorating = true;
        flow.HasPastryBag = true;
        flow.CameraFlowEnable = false;
        Step(60);
        Assert.Equal(0f, cam.Transform.LocalPosition.X, 5);
        // The tool stands at 1.5, yet the controller must work with 0 while following is off.
        Assert.Equal(0f, cam.toolX);
    }

    [Fact]
    public void No_panning_outside_the_play_state()
    {
        var (cam, flow, _) = Rig(1.5f);
        flow.Playing = false;
        Step(60);
        Assert.Equal(0f, cam.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_camera_at_the_centre_returns_at_once()
    {
        var (cam, _, tool) = Rig(0.3f);
        int called = 0;
        // The camera is already at X 0, so there is nothing to move: the callback comes by the
        // next frame and the tool keeps its place.
        cam.ResetCameraPosition(1f, () => called++);
        Step(1);
        Assert.Equal(1, called);
        Assert.False(cam.PositionReseting);
        Assert.Equal(0.3f, tool.Position.X, 5);
    }

    [Fact]
    public void Returning_to_the_centre_moves_the_tool_the_other_way_and_pauses_panning()
    {
        // The tool starts outside the dead zone. If panning were not paused during the return, it
        // would pull the camera back towards 0.5.
        var (cam, _, tool) = Rig(1.2f);
        cam.Transform.LocalPosition = new Vector3(0.5f, 3, 5);
        int called = 0;
        cam.ResetCameraPosition(1f, () => called++);
        Assert.True(cam.PositionReseting);
        Step(20); // 0.33 s: the camera is on its way, the tool waits its 0.25 s then follows
        Assert.InRange(cam.Transform.LocalPosition.X, 0.01f, 0.49f);
        Assert.Equal(0, called);
        Step(30); // 0.83 s
        Assert.Equal(1, called);
        Assert.Equal(0f, cam.Transform.LocalPosition.X, 4);
        Step(15); // the tool's tween ends 0.25 s after the camera's
        // The tool moves by the same 0.5 as the camera, from 1.2 to 0.7.
        Assert.Equal(0.7f, tool.Position.X, 3); // now inside the dead zone: the camera stays centred
        Assert.Equal(0f, cam.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Without_a_follow_tool_the_return_completes_at_once_and_panning_resumes()
    {
        var (cam, flow, tool) = Rig(1.5f);
        flow.FlowTool = null;
        cam.Transform.LocalPosition = new Vector3(0.4f, 3, 5);
        bool done = false;
        cam.ResetCameraPosition(1f, () => done = true);
        // Without a tool the callback runs inside the call, before any frame has passed.
        Assert.True(done);
        Assert.False(cam.PositionReseting);
        // With the tool back at 1.5, normal panning must take the camera to its extreme, which
        // shows the return has left nothing paused.
        flow.FlowTool = tool;
        Step(60);
        Assert.Equal(0.5f, cam.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_view_change_eases_to_the_pose()
    {
        var (cam, flow, _) = Rig(0f);
        // Outside play there is no panning, so only the view change moves the camera.
        flow.Playing = false;
        var view = new GameObject("View").Transform;
        view.Position = new Vector3(0, 5, 1);
        view.Rotation = MathX.Euler(-60, 0, 0);
        cam.Move(view, 1f);
        Step(30);
        var mid = cam.Transform.LocalPosition;
        // Height goes from 3 to 5, so half way is 4.
        Assert.InRange(mid.Y, 3.9f, 4.1f); // in-out cubic is half way at half time
        Assert.True(cam.IsMoving);
        // 61 frames in all, just past the 1 s given to Move.
        Step(31);
        Assert.True(Vector3.Distance(view.Position, cam.Transform.LocalPosition) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(view.Rotation, cam.Transform.LocalRotation)) > 0.9999f);
        Assert.False(cam.IsMoving);
    }

    [Fact]
    public void Zoom_in_and_out_after_half_a_second()
    {
        var (cam, _, _) = Rig(0f);
        cam.ZoomIn();
        Step(30);
        // The field of view has not moved yet, because the zoom waits half a second; by 91 frames
        // it has gone from 60 to 50.
        Assert.Equal(60f, cam.Cam!.FieldOfView, 3);
        Step(61);
        Assert.Equal(50f, cam.Cam.FieldOfView, 3);
        cam.ZoomOut();
        // 40 frames are about 0.67 s, past the delay, so the zoom out is already running when the
        // new zoom in replaces it.
        Step(40);
        cam.ZoomIn(); // kills the zoom out on its way
        Step(100);
        Assert.Equal(50f, cam.Cam.FieldOfView, 3);
    }

    [Fact]
    public void Without_a_gameplay_controller_nothing_happens()
    {
        var go = new GameObject("cam");
        go.AddComponent<Camera>();
        var cam = go.AddComponent<CameraController>();
        go.Transform.LocalPosition = new Vector3(0.4f, 0, 0);
        bool called = false;
        // With no source the request is dropped: the camera stays at 0.4 and the callback is not
        // called, so a caller must not rely on it here.
        cam.ResetCameraPosition(1f, () => called = true);
        Step(10);
        Assert.False(called);
        Assert.Equal(0.4f, go.Transform.LocalPosition.X);
    }

    /// <summary>
    /// A pastry bag component whose Finished can be set from the test.
    /// </summary>
    private sealed class Bag : Component, IPastryBagState
    {
        public bool Finished { get; set; }
    }

    [Fact]
    public void The_gameplay_controller_feeds_the_camera_through_its_fields()
    {
        var gp = new GameObject("Gameplay").AddComponent<Gameplay>();
        gp.Enabled = false;
        // Made before the fields below are filled in, so the checks prove that it reads them at
        // each access and keeps no copy.
        var source = new GameplayFlowSource(gp);
        Assert.Null(source.FlowTool);
        Assert.False(source.HasPastryBag);
        var tool = new GameObject("Bag");
        var bag = tool.AddComponent<Bag>();
        gp.FlowTool = tool;
        gp.pastryBag = tool;
        gp.StepWidth = 3f;
        gp.DistanceLastStroke = 0.7f;
        gp.StrokeManualDecorating = true;
        gp.CameraFlowEnable = false;
        Assert.Same(tool.Transform, source.FlowTool);
        Assert.True(source.HasPastryBag);
        Assert.False(source.PastryBagFinished);
        // The finished state comes from the IPastryBagState component on the bag object, not from
        // a Gameplay field.
        bag.Finished = true;
        Assert.True(source.PastryBagFinished);
        Assert.Equal((3f, 0.7f, true, false), (source.StepWidth, source.DistanceLastStroke, source.StrokeManualDecorating, source.CameraFlowEnable));
        Assert.False(source.Playing);
        // The fields still refer to the tool, but a destroyed object must count as none.
        // DestroyImmediate makes that true without running a frame.
        GameObject.DestroyImmediate(tool);
        Assert.Null(source.FlowTool);
        Assert.False(source.HasPastryBag);
    }
}
