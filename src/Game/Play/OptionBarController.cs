/*
 * Fills the button panels of the option hub for the current decoration step and hands button
 * presses to that step through Gameplay. The usual path is a Show method that makes its panel
 * current with SetCurrentType, sets up the buttons and lays the bar out again, followed by a
 * Start, Stop or Select method when a button is pressed. Sprinkle pictures are rendered by a
 * coroutine that ends by calling ONOptionsSetup, while decoration and surface pictures are
 * rendered inside the Show call itself. The choices share optionAds, which SelectWithVideo checks
 * in free-style levels. Tutorial hands take their places from the buttons of the automatic panels,
 * so such a panel must be laid out before SetupTutorial runs.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using PlayType = Pavo.Gameplay.PlayType;

namespace Pavo;

/// <summary>
/// The tool option bar's logic: which panel shows, what each button shows for the current step's options, the
/// choices a free-style level locks behind a rewarded video, the sprinkle pictures rendered over frames, and the
/// tutorial hands placed on the buttons. The buttons and their parts are the view's (<see cref="OptionBarView"/>,
/// built per tool by its <see cref="OptionPanel"/>); presses reach the step through the controller's events.
/// <see cref="Gameplay"/> owns one and offers its operations under their usual names.
/// </summary>
public sealed class OptionBarController
{
    private readonly Gameplay _gp;
    /// <summary>
    /// StartAuto, StopAuto, ShowOnlyOneOption and RefreshLayout act on this panel, so
    /// SetCurrentType has to run before them.
    /// </summary>
    private PlayType _currentType = PlayType.SprinkleAuto;

    private IReadOnlyList<Color>? _colors;
    /// <summary>
    /// Kept because SelectStrokeManualOption repaints every swatch from it on each press.
    /// </summary>
    private IReadOnlyList<ColorOption>? _colorOptions;
    private IReadOnlyList<IFillOption>? _fillOptions;
    private IReadOnlyList<IPreviewOption>? _sprinklesOptions;
    private IReadOnlyList<IIconOption>? _bigDecorsOptions;
    private IReadOnlyList<IPreviewOption>? _miniDecorsOptions;
    private IReadOnlyList<ISurfaceOption>? _surfacesOptions;
    /// <summary>
    /// Picture textures where entry i belongs to option i. The list only grows, and the sprinkle
    /// and mini decoration panels render into the same entries, so the last one to render decides
    /// what they hold.
    /// </summary>
    private readonly List<RenderTexture> _listSprite = new(Gameplay.OptionButtonCount);
    private readonly List<RenderTexture> _listSpriteSurface = new(Gameplay.OptionButtonCount);
    /// <summary>
    /// One text for each shown mini decoration button that has a Count part, in button order.
    /// ShowMiniDecorManualOptions empties and refills it.
    /// </summary>
    public readonly List<Text> listCandleCountText = new(Gameplay.OptionButtonCount);
    /// <summary>
    /// The mini decoration pressed last; HideUnSelectedOption selects this one again and keeps only
    /// its button.
    /// </summary>
    public int indexDecorOption;

    /// <summary>
    /// Index of the option that needs the rewarded video, or -1 for none. It matters only in
    /// free-style levels, and a watched video sets it back to -1.
    /// </summary>
    public int optionAds = -1;
    /// <summary>
    /// Once true, ShowManualOptions no longer sets optionAds or shows a video badge;
    /// wathchedFillManualReward does the same for the fill panel.
    /// </summary>
    public bool wathchedSprinklesReward;
    public bool wathchedFillManualReward;

    /// <summary>
    /// Buttons of the first and second correct options, set by SetTutorialAnchors. Either is null
    /// when the step has too few correct options or the button is missing.
    /// </summary>
    private Transform? _hand1, _hand2;
    private int _currentTutorial = -1;
    /// <summary>
    /// The picture coroutine in progress, or null once it has run to its end.
    /// </summary>
    private Coroutine? _optionPictures;
    /// <summary>
    /// Reused by every GetTutorialOptionIndex call, so a list handed out earlier changes with the
    /// next call.
    /// </summary>
    private readonly List<int> _tutorialIndices = new(Gameplay.OptionButtonCount);

    public OptionBarController(Gameplay gp) => _gp = gp;

    /// <summary>The bar's object tree, once attached.</summary>
    public OptionBarView? View { get; set; }
    public Transform? Hand1 => _hand1;
    public Transform? Hand2 => _hand2;
    public PlayType CurrentType => _currentType;

    // ---- panels --------------------------------------------------------------------------------------

    private DecorationStep? OptionStep => Gameplay.Level?.CurrentLayer?.CurrentSurface?.CurrentStep;

    /// <summary>
    /// False when no level is loaded, so without a level no option is held back for a video.
    /// </summary>
    private static bool IsFreeStyle => Gameplay.Level != null && Gameplay.Level.style == LevelStyle.FreeStyle;

    /// <summary>
    /// The hub's children must stand in PlayType order, because the enum's number is used as the
    /// child index. A type past the last child gives null, as does a missing hub.
    /// </summary>
    private Transform? Panel(PlayType type) =>
        _gp.optionHub != null && (int)type < _gp.optionHub.Transform.ChildCount ? _gp.optionHub.Transform.GetChild((int)type) : null;

    /// <summary>
    /// Null until the view is attached or when it has no such button, which is why callers skip or
    /// use a null check.
    /// </summary>
    private OptionButtonView? OptionButton(PlayType type, int i) => View?.View(type, i);

    private static void Show(Transform? t, bool shown) => t?.GameObject.SetActive(shown);

    private static void Show(GameObject? part, bool shown) => part?.SetActive(shown);

    private static void SetPicture(Engine.UI.Image? image, Sprite? sprite, Color color) => OptionButtonView.SetPicture(image, sprite, color);

    /// <summary>Shows panel <paramref name="type"/>, hides the other ten, and returns it.</summary>
    public GameObject? SetCurrentType(PlayType type)
    {
        _currentType = type;
        _gp.optionHub?.SetActive(true);
        GameObject? current = null;
        for (int t = 0; t < Gameplay.ToolCount; t++)
        {
            var p = Panel((PlayType)t);
            if (p == null) continue;
            p.GameObject.SetActive(t == (int)type);
            if (t == (int)type) current = p.GameObject;
        }
        // The mini decoration panel is shown without the shared background. For other tools this
        // method leaves the background as it was, so their Show methods switch it on themselves.
        if (type == PlayType.MiniDecorManual) HideOptionsBackground();
        return current;
    }

    public PlayType GetOptionType() => _currentType;

    public void ShowOptionsBackground() => _gp.optionsBG?.SetActive(true);

    public void HideOptionsBackground() => _gp.optionsBG?.SetActive(false);

    /// <summary>
    /// The hub object stays active and _currentType keeps its value; only the background and the
    /// panels go.
    /// </summary>
    public void HideOptionsUI()
    {
        HideOptionsBackground();
        for (int t = 0; t < Gameplay.ToolCount; t++) Show(Panel((PlayType)t), false);
    }

    /// <summary>A step with a single option shows no bar.</summary>
    public void ShowOnlyOneOption()
    {
        Show(Panel(_currentType), false);
        HideOptionsBackground();
    }

    public void ShowCorrectStrokeManualOptionFx(int index)
    {
        for (int j = 0; j < Gameplay.OptionButtonCount; j++) Show(OptionButton(PlayType.StrokeManual, j)?.CorrectFx, j == index);
    }

    /// <summary>
    /// No button has index -1, so the comparison fails for every button and all the effects are
    /// hidden.
    /// </summary>
    public void HideCorrectStrokeManualOptionFx() => ShowCorrectStrokeManualOptionFx(-1);

    public void ResetFillOptionSelected()
    {
        for (int j = 0; j < Gameplay.OptionButtonCount; j++) Show(OptionButton(PlayType.FillManual, j)?.Check, false);
    }

    /// <summary>
    /// Must follow the calls that show or hide buttons, since the arrangement depends on which are
    /// visible, and must follow SetCurrentType, since it arranges that panel.
    /// </summary>
    private void RefreshLayout()
    {
        if (View == null) return;
        View.Arrange(_currentType);
        View.GetComponent<RectTransform>()?.ForceLayout();
    }

    /// <summary>The selection mark on button <paramref name="index"/> of the panel only.</summary>
    private void MoveMark(PlayType type, int index)
    {
        // An index that matches no button clears every mark.
        for (int j = 0; j < Gameplay.OptionButtonCount; j++) Show(OptionButton(type, j)?.Check, j == index);
    }

    private void ShowVideoBadge(PlayType type, int index)
    {
        for (int j = 0; j < Gameplay.OptionButtonCount; j++) Show(OptionButton(type, j)?.VideoBadge, j == index);
    }

    /// <summary>
    /// With options 1 and 3 correct, the first hand gets button 1 and the second gets button 3. A
    /// third correct option gets no hand.
    /// </summary>
    private void SetTutorialAnchors(PlayType type)
    {
        var idx = GetTutorialOptionIndex();
        _hand1 = idx.Count > 0 ? OptionButton(type, idx[0])?.Transform : null;
        _hand2 = idx.Count > 1 ? OptionButton(type, idx[1])?.Transform : null;
    }

    // ---- automatic tools -----------------------------------------------------------------------------

    /// <summary>Automatic piping: one held button per colour.</summary>
    public void ShowAutoOptions(IReadOnlyList<Color> colors)
    {
        _colors = colors;
        SetCurrentType(PlayType.StrokeAuto);
        ShowOptionsBackground();
        var step = OptionStep;
        for (int i = 0; i < Gameplay.OptionButtonCount; i++)
        {
            var b = OptionButton(PlayType.StrokeAuto, i);
            if (b == null) continue;
            b.Show(i < colors.Count);
            if (i >= colors.Count) continue;
            // The held look is read from the step, so a colour that is already running appears
            // pressed when the bar is shown again.
            b.ShowHeld(step != null && step.IsOptionActive(i));
            SetPicture(b.IdleColor, null, colors[i]);
            SetPicture(b.PressedColor, null, colors[i]);
        }
        _gp.ClearCompleteHandlers();
        _gp.HideCompleteButton();
        RefreshLayout();
        SetTutorialAnchors(PlayType.StrokeAuto);
    }

    /// <summary>Automatic sprinkles: one held button per sprinkle, pictures rendered over the next frames.</summary>
    public void ShowAutoOptions(IReadOnlyList<IPreviewOption> sprinkles)
    {
        _sprinklesOptions = sprinkles;
        SetCurrentType(PlayType.SprinkleAuto);
        ShowOptionsBackground();
        // The pictures and button states are filled in by the coroutine, so the panel is not ready
        // when this method returns; ONOptionsSetup marks that moment.
        StartOptionPictures(PlayType.SprinkleAuto);
        _gp.ClearCompleteHandlers();
        _gp.HideCompleteButton();
    }

    public void StartAuto(int i)
    {
        HideTutorial();
        _gp.Play();
        _gp.OptionOn(i);
        // The held look goes to the panel that is current at the time of the press, so colours and
        // sprinkles share this method and StopAuto.
        OptionButton(_currentType, i)?.ShowHeld(true);
    }

    public void StopAuto(int i)
    {
        _gp.Play();
        _gp.OptionOff(i);
        OptionButton(_currentType, i)?.ShowHeld(false);
    }

    // ---- option pictures -----------------------------------------------------------------------------

    private void StartOptionPictures(PlayType type)
    {
        // Two runs at once would render into the same textures and both report the panel ready, so
        // the earlier one is stopped first.
        if (_optionPictures != null) _gp.StopCoroutine(_optionPictures);
        _optionPictures = _gp.StartCoroutine(OptionPictures(type));
    }

    /// <summary>Renders one sprinkle picture per frame, then fills the panel and reports it ready.</summary>
    private IEnumerator OptionPictures(PlayType type)
    {
        // Held in a local so that a later change of _sprinklesOptions cannot alter the list
        // halfway through this run. No list counts as zero options: all buttons are hidden and the
        // panel is still reported ready.
        var options = _sprinklesOptions;
        int count = options?.Count ?? 0;
        var cam = _gp.sprinklesPreviewCamera;
        while (_listSprite.Count < count) _listSprite.Add(new RenderTexture(Gameplay.OptionPictureSize, Gameplay.OptionPictureSize) { Name = "option picture" });
        for (int i = 0; i < count; i++)
        {
            GameObject? preview = cam != null ? options![i].MakePreview(cam, 2) : null;
            preview?.SetActive(true);
            // The preview stays active across the wait and is rendered when the coroutine resumes.
            // Five options therefore take five such waits instead of loading one frame with all
            // the renders.
            yield return WaitForEndOfFrame.Instance;
            var texture = _listSprite[i];
            if (cam != null)
            {
                // The camera's own target is put back after each picture, so the camera does not
                // go on drawing into an option texture between frames.
                var old = cam.TargetTexture;
                cam.TargetTexture = texture;
                cam.Render();
                cam.TargetTexture = old;
            }
            preview?.SetActive(false);
            var sprite = new Sprite(texture, name: "option " + i);
            var b = OptionButton(type, i);
            if (b == null) continue;
            b.Show(true);
            Show(b.Badge, false);
            if (b.Pulse != null) b.Pulse.Enabled = false;
            // Read again after each wait, because the current step or its active options may have
            // changed since the previous picture.
            var step = OptionStep;
            // Automatic sprinkles use idle and pressed pictures and any number can be held. Manual
            // sprinkles have one icon and a single mark, which starts on the first option.
            if (type == PlayType.SprinkleAuto)
            {
                SetPicture(b.IdlePicture, sprite, Color.White);
                SetPicture(b.PressedPicture, sprite, Color.White);
                Show(b.IdlePicture?.GameObject, true);
                Show(b.PressedPicture?.GameObject, true);
                b.ShowHeld(step != null && step.IsOptionActive(i));
            }
            else
            {
                SetPicture(b.Icon, sprite, Color.White);
                Show(b.Check, i == 0);
            }
        }
        // With 3 options, buttons 3 and up are hidden here, before the layout runs, so that it
        // counts only the shown ones.
        for (int i = count; i < Gameplay.OptionButtonCount; i++) OptionButton(type, i)?.Show(false);
        RefreshLayout();
        SetTutorialAnchors(type);
        // Cleared before ONOptionsSetup, so that if that call starts a new set of pictures, its
        // handle is not overwritten with null.
        _optionPictures = null;
        _gp.ONOptionsSetup();
    }

    // ---- manual sprinkles and fill -------------------------------------------------------------------

    public void ShowManualOptions(IReadOnlyList<IPreviewOption> options, int optionAd)
    {
        _sprinklesOptions = options;
        _gp.ClearPressHandlers();
        SetCurrentType(PlayType.SprinkleManual);
        // With fewer than two options there is nothing to choose: no pictures are started, and
        // this call does not lead to ONOptionsSetup.
        if (options.Count < 2) { ShowOnlyOneOption(); return; }
        ShowOptionsBackground();
        StartOptionPictures(PlayType.SprinkleManual);
        if (!IsFreeStyle) return;
        for (int i = 0; i < Gameplay.OptionButtonCount; i++)
        {
            if (i >= options.Count) { OptionButton(PlayType.SprinkleManual, i)?.Show(false); continue; }
            // Button 0 always has an option at this point, so after a watched video the loop ends
            // on its first pass and the surplus buttons are left for OptionPictures to hide.
            if (wathchedSprinklesReward) break;
            optionAds = optionAd;
            Show(OptionButton(PlayType.SprinkleManual, i)?.VideoBadge, i == optionAd);
        }
    }

    public void SelectManualOption(int i) =>
        SelectWithVideo(i, PlayType.SprinkleManual, Gameplay.VideoSprinkles, () => wathchedSprinklesReward = true);

    public void ShowFillManualOptions(IReadOnlyList<IFillOption> options, int optionAd)
    {
        _fillOptions = options;
        _gp.ClearPressHandlers();
        SetCurrentType(PlayType.FillManual);
        if (options.Count < 2) { ShowOnlyOneOption(); return; }
        ShowOptionsBackground();
        for (int i = 0; i < Gameplay.OptionButtonCount; i++)
        {
            var b = OptionButton(PlayType.FillManual, i);
            if (b == null) continue;
            b.Show(i < options.Count);
            if (i >= options.Count) continue;
            var o = options[i];
            // An option with a paint texture shows its own icon untinted; one without shows a
            // plain swatch in its blend colour.
            if (o.PaintTexture != null) SetPicture(b.Icon, o.Icon, Color.White);
            else SetPicture(b.Icon, null, o.BlendColor);
            Show(b.Check, i == 0);
            // Every badge is cleared first; the one for the advertised option is put back below
            // only in a free-style level whose fill video has not been watched.
            Show(b.VideoBadge, false);
        }
        RefreshLayout();
        if (!IsFreeStyle || wathchedFillManualReward) return;
        optionAds = optionAd;
        ShowVideoBadge(PlayType.FillManual, optionAd);
    }

    public void SelectFillManualOption(int i) =>
        SelectWithVideo(i, PlayType.FillManual, Gameplay.VideoFill, () => wathchedFillManualReward = true);

    /// <summary>A choice that, in a free-style level, needs the rewarded video when it is the advertised option.
    /// <paramref name="playFirst"/>: the play starts before the choice in every level (else only outside free style,
    /// and after it in free style).</summary>
    private void SelectWithVideo(int i, PlayType type, string video, Action? onWatched, bool playFirst = false)
    {
        if (playFirst) _gp.Play();
        // In free style with optionAds at 2, pressing 2 asks for the video and pressing 1 selects
        // at once. Outside free style optionAds is ignored, so a value left by an earlier panel
        // does no more than sit there.
        if (IsFreeStyle && i == optionAds)
        {
            Ads.ShowRewardedVideo(video, state =>
            {
                // Any other outcome changes nothing: the badge and optionAds stay, the option is
                // not selected, and the next press asks for the video again.
                if (state != RewardedVideoState.Watched) return;
                Show(OptionButton(type, i)?.VideoBadge, false);
                _gp.OnOptionSelected(i);
                optionAds = -1;
                MoveMark(type, i);
                onWatched?.Invoke();
            });
            // Play is called as soon as the request returns, whatever the outcome of the video,
            // while the selection itself waits for the callback.
            if (!playFirst) _gp.Play();
            return;
        }
        if (!playFirst && !IsFreeStyle) _gp.Play();
        _gp.OnOptionSelected(i);
        MoveMark(type, i);
        if (!playFirst && IsFreeStyle) _gp.Play();
    }

    // ---- manual piping -------------------------------------------------------------------------------

    public void ShowStrokeManualOptions(IReadOnlyList<ColorOption> colorOptions)
    {
        _colorOptions = colorOptions;
        SetCurrentType(PlayType.StrokeManual);
        if (colorOptions.Count > 1) ShowOptionsBackground();
        else ShowOnlyOneOption();
        // Runs even when the bar is hidden for a single option, so the step still receives its
        // colour. A negative SelectedIndex or a missing step falls back to option 0.
        SelectStrokeManualOption(Math.Max(0, OptionStep?.SelectedIndex ?? 0));
    }

    /// <summary>
    /// Switches the option on in the step and then repaints the whole panel, so it serves both the
    /// first display and each later press.
    /// </summary>
    public void SelectStrokeManualOption(int i)
    {
        _gp.OptionOn(i);
        int count = _colorOptions?.Count ?? 0;
        for (int j = 0; j < Gameplay.OptionButtonCount; j++)
        {
            var b = OptionButton(PlayType.StrokeManual, j);
            if (b == null) continue;
            // Undoes the lock that TutorialStrokeOption puts on the other buttons; its frame is
            // removed at the end of the loop body.
            b.Button.Interactable = true;
            bool shown = j < count;
            b.Show(shown);
            if (!shown) continue;
            var o = _colorOptions![j];
            var swatch = b.Icon;
            // The gradient picture wins over plain colours. An option with neither a usable
            // gradient nor a colour keeps the swatch it had.
            if (o.gradient && o.gradientTexture != null) SetPicture(swatch, new Sprite(o.gradientTexture, name: "gradient"), Color.White);
            else if (o.colors.Length > 0) SetPicture(swatch, null, o.colors[0]);
            // Colours red and white without the gradient flag give a red swatch and a white second
            // part. With the flag set the second part is hidden, however many colours there are.
            bool two = o.colors.Length >= 2 && !o.gradient;
            Show(b.SecondColor?.GameObject, two);
            if (two) SetPicture(b.SecondColor, null, o.colors[1]);
            Show(b.Check, j == i);
            Show(b.Focus, false);
        }
        _gp.ClearCompleteHandlers();
        _gp.HideCompleteButton();
        RefreshLayout();
    }

    /// <summary>Points the player at option <paramref name="i"/>: only it stays pressable, framed.</summary>
    public void TutorialStrokeOption(int i)
    {
        SetCurrentType(PlayType.StrokeManual);
        ShowOptionsBackground();
        for (int j = 0; j < Gameplay.OptionButtonCount; j++)
        {
            var b = OptionButton(PlayType.StrokeManual, j);
            if (b == null) continue;
            // The other buttons stay locked until SelectStrokeManualOption makes them all
            // pressable again.
            b.Button.Interactable = j == i;
            Show(b.Focus, j == i);
        }
        var target = OptionButton(PlayType.StrokeManual, i)?.Transform;
        if (_gp.focusTutorial != null && target != null)
        {
            // The mask's hole shrinks onto the button and then lets the touch through to it; shown without that,
            // its full-screen hole would take every touch and the player could never go on.
            if (_gp.focusTutorial.GetComponent<FocusTutorial>() is { } focus) focus.Focus(target);
            else
            {
                _gp.focusTutorial.SetActive(true);
                _gp.focusTutorial.Transform.Position = target.Position + new Vector3(0, 0.3f, 0);
            }
        }
        _gp.EndTutorialSign();
    }

    // ---- decorations, surfaces, photo ----------------------------------------------------------------

    public void ShowBigDecorManualOptions(IReadOnlyList<IIconOption> options)
    {
        _gp.RequestNavigationArea();
        _bigDecorsOptions = options;
        SetCurrentType(PlayType.BigDecorManual);
        ShowOptionsBackground();
        for (int i = 0; i < Gameplay.OptionButtonCount; i++)
        {
            var b = OptionButton(PlayType.BigDecorManual, i);
            if (b == null) continue;
            b.Show(i < options.Count);
            if (i >= options.Count) continue;
            // An option without an icon leaves the button's existing picture in place.
            if (options[i].Icon != null) SetPicture(b.Icon, options[i].Icon, Color.White);
            Show(b.Check, i == 0);
        }
        RefreshLayout();
        _gp.ClearPressHandlers();
    }

    public void SelectBigDecorManualOption(int i)
    {
        _gp.Play();
        _gp.OnOptionSelected(i);
        MoveMark(PlayType.BigDecorManual, i);
    }

    public void ShowMiniDecorManualOptions(IReadOnlyList<IPreviewOption> options, int count, out GameObject? previewPic, int optionAd)
    {
        previewPic = _gp.PreviewImage;
        _miniDecorsOptions = options;
        SetCurrentType(PlayType.MiniDecorManual);
        // Rendered before the loop because it also makes sure _listSprite has an entry for every
        // option, which the loop then indexes.
        RenderPictures(options, _gp.miniDecorPreviewCamera, 4, _listSprite);
        optionAds = optionAd;
        listCandleCountText.Clear();
        for (int i = 0; i < Gameplay.OptionButtonCount; i++)
        {
            var b = OptionButton(PlayType.MiniDecorManual, i);
            if (b == null) continue;
            b.Show(i < options.Count);
            if (i >= options.Count) continue;
            SetPicture(b.Icon, new Sprite(_listSprite[i], name: "decor " + i), Color.White);
            if (b.Count != null)
            {
                b.Count.SetNumber(count);
                listCandleCountText.Add(b.Count);
            }
            Show(b.Check, i == 0);
            Show(b.VideoBadge, IsFreeStyle && i == optionAd);
        }
        RefreshLayout();
        _gp.ClearPressHandlers();
    }

    /// <summary>
    /// Brings back the buttons that HideUnSelectedOption hid and renders their pictures afresh into
    /// the same textures. Icons, marks, counts and video badges are left as they were.
    /// </summary>
    public void ShowOptionOnUndo(IReadOnlyList<IPreviewOption> options)
    {
        RenderPictures(options, _gp.miniDecorPreviewCamera, 4, _listSprite);
        for (int i = 0; i < Gameplay.OptionButtonCount; i++) OptionButton(PlayType.MiniDecorManual, i)?.Show(i < options.Count);
        RefreshLayout();
    }

    public void SelectMiniDecorManualOption(int i)
    {
        SelectWithVideo(i, PlayType.MiniDecorManual, Gameplay.VideoMiniDecor, onWatched: null, playFirst: true);
        indexDecorOption = i;
    }

    public void HideUnSelectedOption()
    {
        _gp.Play();
        _gp.OnOptionSelected(indexDecorOption);
        for (int i = 0; i < Gameplay.OptionButtonCount; i++) OptionButton(PlayType.MiniDecorManual, i)?.Show(i == indexDecorOption);
        RefreshLayout();
    }

    public void ShowCakeSurfaceManualOptions(IReadOnlyList<ISurfaceOption> options, bool mirror, bool stencil, bool glitter, int optionAd)
    {
        _gp.choseOne?.SetActive(true);
        _surfacesOptions = options;
        SetCurrentType(PlayType.SurfaceSelect);
        ShowOptionsBackground();
        optionAds = optionAd;
        var cam = _gp.selectSurfacePreviewCamera;
        while (_listSpriteSurface.Count < options.Count) _listSpriteSurface.Add(new RenderTexture(Gameplay.OptionPictureSize, Gameplay.OptionPictureSize) { Name = "surface picture" });
        for (int i = 0; i < Gameplay.OptionButtonCount; i++)
        {
            var b = OptionButton(PlayType.SurfaceSelect, i);
            if (b == null) continue;
            b.Show(i < options.Count);
            if (i >= options.Count) continue;
            if (cam != null)
            {
                var preview = options[i].MakeSurfacePreview(cam, mirror, stencil, glitter);
                // Each preview is active only for its own render, so it does not appear in the
                // picture of the next option.
                preview?.SetActive(true);
                RenderInto(cam, _listSpriteSurface[i]);
                preview?.SetActive(false);
            }
            SetPicture(b.Icon, new Sprite(_listSpriteSurface[i], name: "surface " + i), Color.White);
            Show(b.VideoBadge, IsFreeStyle && i == optionAd);
        }
        RefreshLayout();
        _gp.ClearPressHandlers();
        // Two looks: the big card asks which one, over the bar.
        if (options.Count == 2 && _gp.chooseCakePanel is { } card)
        {
            // The card takes over the question, so the choseOne object switched on above is hidden
            // again. Both of its pictures are already rendered here.
            _gp.choseOne?.SetActive(false);
            card.Show(_listSpriteSurface[0], _listSpriteSurface[1]);
        }
    }

    /// <summary>A cake tapped on the two-cake card: chosen as if its button had been pressed.</summary>
    public void ChooseOnCard(bool right) => _gp.chooseCakePanel?.Choose(right, _selectLook ??= SelectLook);

    /// <summary>
    /// Created on the first card tap and kept, so that later taps pass the same delegate instead of
    /// allocating a new one.
    /// </summary>
    private Action<int>? _selectLook;

    /// <summary>
    /// The button route closes the card itself, because SelectLook, which the card also receives as
    /// its callback, does not.
    /// </summary>
    public void SelectCakeSurfaceSelectManualOption(int i)
    {
        SelectLook(i);
        _gp.chooseCakePanel?.Hide();
    }

    private void SelectLook(int i)
    {
        SelectWithVideo(i, PlayType.SurfaceSelect, Gameplay.VideoSurface, onWatched: null, playFirst: true);
        _gp.choseOne?.SetActive(false);
    }

    /// <summary>Shows the photo panel and hands back its pieces.</summary>
    public void ShowPhotoManual(out GameObject? effect, out GameObject? buttonPhoto, out GameObject? ui, out GameObject? previewPic)
    {
        // All three panel pieces are null when the panel is missing; effect and shutter are also
        // null when it has no PhotoPanelView. The preview image comes from Gameplay, not from the
        // panel.
        var panel = SetCurrentType(PlayType.PhotoManual);
        ui = panel;
        var parts = panel?.GetComponent<PhotoPanelView>();
        effect = parts?.Effect;
        buttonPhoto = parts?.Shutter;
        previewPic = _gp.PreviewImage;
    }

    public GameObject? ShowStencilUI() => ShowPickerPanel(PlayType.StencilManual);

    public GameObject? ShowMirrorGlazeUI() => ShowPickerPanel(PlayType.MirrorGlaze);

    // A tool's own picker has set which of its buttons show: centre them and fit the background.
    private GameObject? ShowPickerPanel(PlayType type)
    {
        // The panel must become current first, because RefreshLayout arranges whichever type is
        // current.
        var panel = SetCurrentType(type);
        RefreshLayout();
        return panel;
    }

    private static void RenderPictures(IReadOnlyList<IPreviewOption> options, Camera? cam, float scale, List<RenderTexture> into)
    {
        while (into.Count < options.Count) into.Add(new RenderTexture(Gameplay.OptionPictureSize, Gameplay.OptionPictureSize) { Name = "option picture" });
        // The list has already been grown at this point, so callers can index a texture for every
        // option even when there is no camera to draw into it.
        if (cam == null) return;
        for (int i = 0; i < options.Count; i++)
        {
            var preview = options[i].MakePreview(cam, scale);
            preview?.SetActive(true);
            RenderInto(cam, into[i]);
            preview?.SetActive(false);
        }
    }

    /// <summary>Renders <paramref name="cam"/> once into <paramref name="texture"/>.</summary>
    internal static void RenderInto(Camera cam, RenderTexture texture)
    {
        // Restoring the previous target keeps the camera's normal output unchanged after the
        // one-off render.
        var old = cam.TargetTexture;
        cam.TargetTexture = texture;
        cam.Render();
        cam.TargetTexture = old;
    }

    // ---- tutorial anchors ----------------------------------------------------------------------------

    /// <summary>The indices of the current step's correct options, in order.</summary>
    public List<int> GetTutorialOptionIndex()
    {
        // The result is never null: without a current step it is empty. With four options of which
        // 1 and 3 are correct it holds 1, 3.
        _tutorialIndices.Clear();
        var step = OptionStep;
        if (step == null) return _tutorialIndices;
        int n = step.OptionCount;
        for (int i = 0; i < n; i++)
            if (step.IsOptionCorrect(i)) _tutorialIndices.Add(i);
        return _tutorialIndices;
    }

    /// <summary>
    /// Null for -1, which means no tutorial, and for an index past listTut, so the tutorial methods
    /// simply return.
    /// </summary>
    private GameObject? CurrentTutorial => _currentTutorial >= 0 && _currentTutorial < _gp.listTut.Length ? _gp.listTut[_currentTutorial] : null;

    /// <summary>Puts the current tutorial's hands and button pictures on the anchored buttons, its text on the hint.</summary>
    public void SetupTutorial(bool doubleHand)
    {
        // SetCurrentTutorial must have chosen the tutorial, and the anchors must be set, before
        // this runs. A missing anchor leaves its picture and hand where they were.
        var tut = CurrentTutorial;
        if (tut == null) return;
        var card = tut.GetComponent<Tutorial>();
        Place(tut.Transform.Find("Button1"), _hand1);
        Place(tut.Transform.Find("Hand1"), _hand1);
        if (ButtonColor(_hand1) is { } first) card?.SetButtonColor(1, first);
        if (doubleHand)
        {
            card?.ActiveOption2();
            Place(tut.Transform.Find("Button2"), _hand2);
            Place(tut.Transform.Find("Hand2"), _hand2);
            if (ButtonColor(_hand2) is { } second) card?.SetButtonColor(2, second);
        }
        else card?.DisableOption2();
        // The text moves to the hint unless the card asks to keep its place; a tutorial without a
        // card counts as not asking.
        if (card is not { keepsTextPlace: true }) Place(tut.Transform.Find("Text"), _gp.textSuggest?.Transform);
    }

    /// <summary>The colour an option button shows: its colour dot (held buttons) or its swatch.</summary>
    private static Color? ButtonColor(Transform? button)
    {
        var view = button?.GameObject.GetComponent<OptionButtonView>();
        if (view == null) return null;
        // The icon's colour is used only when the button has no IdleColor part at all.
        return view.IdleColor?.Color ?? view.Icon?.Color;
    }

    private static void Place(Transform? item, Transform? anchor)
    {
        if (item != null && anchor != null) item.Position = anchor.Position;
    }

    public void ActiveTutorial()
    {
        var tut = CurrentTutorial;
        if (tut == null) return;
        var shown = Profile.Instance?.TutorialActived;
        // A tutorial already recorded in the profile is not shown again. With no profile, or an
        // index beyond its array, it counts as not yet shown.
        if (shown != null && _currentTutorial < shown.Length && shown[_currentTutorial]) return;
        tut.SetActive(true);
        // Steps hide "the controller's tutorial object" on the first touch; this is it.
        _gp.Tutorial = tut;
    }

    public void SetCurrentTutorial(int i) => _currentTutorial = i;

    public void HideTutorial()
    {
        var tut = CurrentTutorial;
        // StartAuto calls this on every press, so it does nothing once the tutorial is no longer
        // active.
        if (tut == null || !tut.ActiveInHierarchy) return;
        tut.GetComponent<Engine.Animation.Animator>()?.Play(Gameplay.TutorialHide);
        // Tweens on the tutorial's transform are stopped as the hide animation starts. The object
        // is not deactivated here.
        Tween.KillAll(tut.Transform);
    }
}
