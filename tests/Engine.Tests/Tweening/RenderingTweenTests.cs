/*
 * Checks tweens on materials, renderers and cameras by stepping the runtime a fixed number of
 * frames and reading the property back. It also covers how such tweens end: by killing all on a
 * target, by destroying the object, or by running out.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class RenderingTweenTests : TestRuntime
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frame times carry no rounding error.
    /// </summary>
    private const float Dt = 0.125f;

    [Fact]
    public void Material_properties_by_name_tween_and_stop_with_the_material()
    {
        var m = Material.Create("Lit", Color.Black);
        m.TweenColor(Color.White, 0.5f).SetEase(Ease.Linear);
        // From sets the start, so one pass goes 1 to 0.5 in two frames. The third frame is halfway
        // back, at 0.75.
        m.TweenFloat("_Bright", 0.5f, 0.25f).From(1f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo);
        m.TweenTextureOffset(new Vector2(1, 0.5f), 0.5f).SetEase(Ease.Linear);
        Step(2, Dt);
        Assert.Equal(0.5f, m.Color.R, 4);
        Assert.Equal(0.5f, m.GetFloat("_Bright"), 4);
        Assert.Equal(new Vector2(0.5f, 0.25f), m.MainTextureOffset);
        Step(1, Dt);
        Assert.Equal(0.75f, m.GetFloat("_Bright"), 4); // on its way back
        // Counts the color, float and offset tweens. The color then stays at 0.75, its value after
        // 3 of 4 frames.
        Assert.Equal(3, Tween.KillAll(m));
        Step(2, Dt);
        Assert.Equal(0.75f, m.Color.R, 4);
    }

    [Fact]
    public void Renderer_fade_keeps_rgb_and_dies_with_the_object()
    {
        var r = MeshRenderer.Create("r", MeshFactory.Quad(), Material.Create("UnlitTransparent", new Color(0.2f, 0.4f, 0.6f, 1f)));
        var fade = r.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        Step(2, Dt);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), r.Material.Color);
        GameObject.Destroy(r.GameObject);
        Step(1, Dt);
        Step(1, Dt);
        Assert.False(fade.IsActive());
    }

    [Fact]
    public void Camera_zoom_after_a_delay()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.TweenFieldOfView(50f, 1f).SetDelay(0.5f);
        // Four frames use up just the 0.5 s delay, so the view still has its starting 60. Eight
        // more cover the 1 s tween.
        Step(4, Dt);
        Assert.Equal(60f, cam.FieldOfView);
        Step(8, Dt);
        Assert.Equal(50f, cam.FieldOfView);
        Assert.False(Tween.IsTweening(cam));
    }
}
