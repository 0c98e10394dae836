using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Play;

// Test doubles of tools not built here: each declares the tool it stands for.
public class FakeSprinkle : TestStep, IBonusStep
{
    public bool bonus;
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.SprinkleManual;
    public bool IsBonus => bonus;
}
public class FakeFill : TestStep { public override Gameplay.PlayType? Kind => Gameplay.PlayType.FillManual; }
public class FakeStencil : TestStep { public override Gameplay.PlayType? Kind => Gameplay.PlayType.StencilManual; }
public class FakeMirrorGlaze : TestStep { public override Gameplay.PlayType? Kind => Gameplay.PlayType.MirrorGlaze; }
public class FakeBigDecor : TestStep { public override Gameplay.PlayType? Kind => Gameplay.PlayType.BigDecorManual; }

/// <summary>A photo step that neither waits for the button nor switches the camera off, so a level's own end
/// (finishing camera, win) can be watched.</summary>
public class QuickPhoto : PhotoManual
{
    public override void Begin() { }
    public override void DoFrame() => Finished = true;
}

/// <summary>
/// Headless play fixture: builds levels in code (one surface per layer, steps given as objects), and can run
/// them through the real gameplay scene.
/// </summary>
public abstract class FlowTest : FrameworkTest
{
    protected MemoryAnalyticsListener Events { get; }

    protected FlowTest()
    {
        GameOptions.Current.InstantAds = true;
        PlayContent.Ensure(Rt);
        Events = new MemoryAnalyticsListener(Publisher.Current);
        Profile.Instance!.Level = 1;
    }

    public override void Dispose()
    {
        Events.Dispose();
        base.Dispose();
    }

    /// <summary>A step of type T on a new object under <paramref name="surface"/>.</summary>
    protected static T AddStep<T>(Transform surface, Action<T>? setup = null, string? name = null) where T : DecorationStep, new()
    {
        var go = new GameObject(name ?? typeof(T).Name, surface);
        var s = go.AddComponent<T>();
        setup?.Invoke(s);
        return s;
    }

    /// <summary>A layer with one flat surface (its camera above), standing at <paramref name="y"/>.</summary>
    protected static Cake AddLayer(Transform level, float y, Action<Transform> steps, string name = "Layer")
    {
        var go = new GameObject(name, level);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        var cake = go.AddComponent<Cake>();
        cake.cakeMesh = CakeMeshes.Build("round", 4f, 1f, 24);
        cake.layerTransform = new GameObject("Body", go.Transform).Transform;
        var sgo = new GameObject("Top", go.Transform);
        sgo.Transform.LocalPosition = new Vector3(0, 1, 0);
        var surface = sgo.AddComponent<CakeSurface>();
        var cam = new GameObject("Camera", sgo.Transform);
        cam.Transform.LocalPosition = new Vector3(0, 6, 6);
        surface.cameraTransform = cam.Transform;
        surface.lightTransform = new GameObject("Light", sgo.Transform).Transform;
        steps(sgo.Transform);
        cake.surfaces = new[] { surface };
        return cake;
    }

    /// <summary>A level object with the layers the builders add, and its preview and finishing poses.</summary>
    protected static Level NewLevel(string name, params Action<Transform>[] layers)
    {
        var go = new GameObject(name);
        var level = go.AddComponent<Level>();
        var list = new List<Cake>();
        for (int i = 0; i < layers.Length; i++)
        {
            int index = i;
            list.Add(AddLayer(go.Transform, 0.2f + i * 1.2f, layers[index], "Layer " + (i + 1)));
        }
        level.layers = list.ToArray();
        var finish = new GameObject("FinishCamera", go.Transform);
        finish.Transform.LocalPosition = new Vector3(0, 7, 9);
        level.finishCameraTransform = finish.Transform;
        var preview = new GameObject("PreviewCamera", go.Transform);
        preview.Transform.LocalPosition = new Vector3(0, 8, 8);
        level.previewCameraTransform = preview.Transform;
        return level;
    }

    /// <summary>Plays a level built by <paramref name="build"/> through the gameplay scene; returns the controller
    /// once the play state runs.</summary>
    protected Gameplay StartPlay(Func<Transform?, GameObject> build, string name = "Levels/Test")
    {
        Rt.Resources.RegisterTemplate(name, build);
        Pavo.Demos.PlayHarness.OpenPlay(Rt, name);
        Step(2);
        var gp = Gameplay.Instance;
        Assert.NotNull(gp);
        Assert.True(gp!.Playing, "the play state should run after the target picture");
        return gp;
    }

    /// <summary>A level template built in code: the builder makes a fresh tree under the given parent.</summary>
    protected static Func<Transform?, GameObject> Template(params Action<Transform>[] layers) => parent =>
    {
        var level = NewLevel("Test", layers);
        if (parent != null) level.Transform.SetParent(parent, false);
        return level.GameObject;
    };

    /// <summary>The photo step the levels end with is replaced by one that finishes by itself.</summary>
    protected void UseQuickPhoto()
    {
        Rt.Resources.RegisterTemplate(PhotoManual.StepTemplatePath, parent =>
        {
            var go = new GameObject("PhotoManual", parent);
            go.AddComponent<QuickPhoto>();
            return go;
        });
    }

    protected int Count(string eventName, string stepName) =>
        Events.Records.Count(r => r.Name == eventName && (string?)r["miniMissionName"] == stepName);
}
