/*
 * Starts tweens on cameras, lights, materials and renderers by handing Tween a target, a getter, a
 * setter, an end value and a duration. The accessors are static lambdas that capture nothing: they
 * cast the target back to its type, and a material's property id reaches them as an extra
 * argument. For colour, fade, float and texture offset, the overloads taking a name or the main
 * property resolve an id and pass it to the int overload, which builds the tween. Renderer
 * shortcuts check that the renderer is alive, call the material versions on its material and link
 * the result to its object.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tweens of cameras, lights, materials and renderers. Material tweens target the material (so
/// <c>Tween.KillAll(material)</c> stops them) and are not tied to any object: link them with SetLink when the
/// material belongs to something that may be destroyed. Renderer shortcuts use the renderer's own material
/// and are linked to its object. Properties are named as the shader names them ("_Color", "_Bright").</summary>
public static class RenderingTweens
{
    // ---- camera and light -------------------------------------------------------------------------------------

    public static Tween TweenFieldOfView(this Camera camera, float degrees, float duration) =>
        Tween.To(camera, static o => ((Camera)o).FieldOfView, static (o, v) => ((Camera)o).FieldOfView = v, degrees, duration);

    /// <summary>
    /// Unlike the renderer shortcuts, the camera and light ones neither check that the target is
    /// alive nor call SetLink here.
    /// </summary>
    public static Tween TweenOrthographicSize(this Camera camera, float size, float duration) =>
        Tween.To(camera, static o => ((Camera)o).OrthographicSize, static (o, v) => ((Camera)o).OrthographicSize = v, size, duration);

    public static Tween TweenBackgroundColor(this Camera camera, Color to, float duration) =>
        Tween.To(camera, static o => ((Camera)o).BackgroundColor, static (o, v) => ((Camera)o).BackgroundColor = v, to, duration);

    /// <summary>
    /// TweenColor is also defined for materials and renderers; the receiver's type decides which
    /// one runs.
    /// </summary>
    public static Tween TweenColor(this Light light, Color to, float duration) =>
        Tween.To(light, static o => ((Light)o).Color, static (o, v) => ((Light)o).Color = v, to, duration);

    public static Tween TweenIntensity(this Light light, float to, float duration) =>
        Tween.To(light, static o => ((Light)o).Intensity, static (o, v) => ((Light)o).Intensity = v, to, duration);

    // ---- materials --------------------------------------------------------------------------------------------

    /// <summary>The main colour ("_Color").</summary>
    public static Tween TweenColor(this Material material, Color to, float duration) =>
        TweenColor(material, Material.ColorId, to, duration);

    /// <summary>
    /// The name is looked up once, when the tween is made; the getter and setter then work with the
    /// id.
    /// </summary>
    public static Tween TweenColor(this Material material, string property, Color to, float duration) =>
        TweenColor(material, Shader.PropertyToId(property), to, duration);

    /// <summary>
    /// Both other material colour overloads end here. The id is passed beside the material and
    /// comes back as k, so the lambdas need not capture it: "_Color" becomes an id in the overload
    /// above, and GetColor and SetColor receive that id.
    /// </summary>
    public static Tween TweenColor(this Material material, int propertyId, Color to, float duration) =>
        Tween.To(material, propertyId, static (o, k) => ((Material)o).GetColor(k), static (o, k, v) => ((Material)o).SetColor(k, v), to, duration);

    /// <summary>The alpha of the main colour only.</summary>
    public static Tween TweenFade(this Material material, float alpha, float duration) =>
        TweenFade(material, Material.ColorId, alpha, duration);

    public static Tween TweenFade(this Material material, string property, float alpha, float duration) =>
        TweenFade(material, Shader.PropertyToId(property), alpha, duration);

    /// <summary>
    /// Uses Tween.Fade rather than Tween.To because the end value is a single alpha while the
    /// getter and setter handle a whole Color.
    /// </summary>
    public static Tween TweenFade(this Material material, int propertyId, float alpha, float duration) =>
        Tween.Fade(material, propertyId, static (o, k) => ((Material)o).GetColor(k), static (o, k, v) => ((Material)o).SetColor(k, v), alpha, duration);

    public static Tween TweenFloat(this Material material, string property, float to, float duration) =>
        TweenFloat(material, Shader.PropertyToId(property), to, duration);

    /// <summary>
    /// The float counterpart of the colour version: the same id must serve both reading and
    /// writing, so it is handed over once as the key.
    /// </summary>
    public static Tween TweenFloat(this Material material, int propertyId, float to, float duration) =>
        Tween.To(material, propertyId, static (o, k) => ((Material)o).GetFloat(k), static (o, k, v) => ((Material)o).SetFloat(k, v), to, duration);

    /// <summary>The main texture's offset.</summary>
    public static Tween TweenTextureOffset(this Material material, Vector2 to, float duration) =>
        TweenTextureOffset(material, Material.MainTexId, to, duration);

    public static Tween TweenTextureOffset(this Material material, string texture, Vector2 to, float duration) =>
        TweenTextureOffset(material, Shader.PropertyToId(texture), to, duration);

    /// <summary>
    /// The id is that of the texture property itself, such as Material.MainTexId, not of a separate
    /// offset property.
    /// </summary>
    public static Tween TweenTextureOffset(this Material material, int textureId, Vector2 to, float duration) =>
        Tween.To(material, textureId, static (o, k) => ((Material)o).GetTextureOffset(k), static (o, k, v) => ((Material)o).SetTextureOffset(k, v), to, duration);

    /// <summary>
    /// Has no id or main-texture overload, so it resolves the name and builds the tween in one
    /// step.
    /// </summary>
    public static Tween TweenTextureScale(this Material material, string texture, Vector2 to, float duration) =>
        Tween.To(material, Shader.PropertyToId(texture), static (o, k) => ((Material)o).GetTextureScale(k), static (o, k, v) => ((Material)o).SetTextureScale(k, v), to, duration);

    // ---- renderers --------------------------------------------------------------------------------------------

    /// <summary>The main colour of the renderer's own material, linked to the renderer's object.</summary>
    public static Tween TweenColor(this Renderer renderer, Color to, float duration) =>
        renderer.IsAlive() ? renderer.Material.TweenColor(to, duration).SetLink(renderer.GameObject) : Refused();

    /// <summary>
    /// The alive check must come first, since both the material and the object are read from the
    /// renderer. The material is fetched once, at the call, and stays the tween's target even if
    /// the renderer is given another one later.
    /// </summary>
    public static Tween TweenFade(this Renderer renderer, float alpha, float duration) =>
        renderer.IsAlive() ? renderer.Material.TweenFade(alpha, duration).SetLink(renderer.GameObject) : Refused();

    /// <summary>
    /// Takes the property by name only; for an id, call the material overload and add SetLink
    /// yourself.
    /// </summary>
    public static Tween TweenFloat(this Renderer renderer, string property, float to, float duration) =>
        renderer.IsAlive() ? renderer.Material.TweenFloat(property, to, duration).SetLink(renderer.GameObject) : Refused();

    /// <summary>
    /// Shared fallback of the renderer shortcuts: no tween is started and nothing is thrown, and
    /// the caller gets the default Tween value.
    /// </summary>
    private static Tween Refused()
    {
        // Logged on every refused call, so a shortcut called each frame on a destroyed renderer
        // writes a line each frame.
        Log.Warning("Tween of a missing or destroyed renderer ignored.");
        return default;
    }
}
