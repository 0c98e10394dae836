using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// Root of a screen. The scene manager adopts it after its engine scene loads and from then on shows,
/// pools, reloads or destroys it. <see cref="Init"/> runs each time the root becomes visible through an
/// open or reload; <see cref="AnimateIn"/> must end with <see cref="SceneManager.OnSceneAnimatedIn"/> and
/// <see cref="AnimateOut"/> with <see cref="SceneManager.OnSceneAnimatedOut"/>, or the manager waits forever.
/// </summary>
public abstract class SceneBase : Behaviour
{
    /// <summary>When true a closed root is deactivated and pooled; when false it is destroyed and the next
    /// open builds the scene again.</summary>
    protected bool aliveAfterClose = true;

    public bool AliveAfterClose => aliveAfterClose;

    /// <summary>Set by the scene manager.</summary>
    public SceneID id { get; internal set; } = SceneID.END;

    /// <summary>The engine scene this root came from (the key the manager holds it under).</summary>
    public string SceneName { get; internal set; } = "";

    /// <summary>The screen's interface layer; the manager gives it a draw order from the screen's place on
    /// its stack (later screens on top). A root with a 3D part keeps its canvas on a child object, since a
    /// canvas moves its own object to the view.</summary>
    public Canvas? canvas;

    /// <summary>Added to the stack's draw order (the loading screen stays above what it waits for).</summary>
    public virtual int SortOrderOffset => 0;

    public virtual void Init(object? data) { }

    public virtual void OnBackButtonPressed() { }

    /// <summary>False for an overlay that floats over other screens (the coin bar): the back key then goes
    /// to the screen below it.</summary>
    public virtual bool TakesBackKey => true;

    public virtual void AnimateIn() => SceneManager.Instance?.OnSceneAnimatedIn(this);

    public virtual void AnimateOut() => SceneManager.Instance?.OnSceneAnimatedOut(this);
}

/// <summary>A full-screen scene, held on the manager's scene stack.</summary>
public abstract class Scene : SceneBase { }

/// <summary>A modal popup, held on the manager's popup stack; its optional animation plays it in and out.</summary>
public abstract class Popup : SceneBase
{
    public PopupAnimation? animation;

    public override void AnimateIn()
    {
        if (animation.IsAlive()) animation!.AnimateIn();
        else SceneManager.Instance?.OnSceneAnimatedIn(this);
    }

    public override void AnimateOut()
    {
        if (animation.IsAlive()) animation!.AnimateOut();
        else SceneManager.Instance?.OnSceneAnimatedOut(this);
    }
}

/// <summary>A popup that closes itself (its close button, the back key).</summary>
public abstract class PopupTemplate : Popup
{
    public void Close() => SceneManager.Instance?.ClosePopup();
}
