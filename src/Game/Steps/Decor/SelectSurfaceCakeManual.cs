/*
 * Lets the player try looks on the parent cake until one is kept. Begin makes a hidden layer for
 * each look, plus a switched-off accessory where the look has one, and then shows the option
 * buttons. A tap reaches OnOptionSelected, which recolours the real cake from the hidden layer and
 * swaps accessories. Finish closes the step, but only once _iSelected holds a choice.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The surface-select step: the player chooses the tier's look from rendered pictures of each; the tier takes
/// the look's colours (and its accessory) at once with a squash and stretch, and the complete button keeps it.
/// Not scored: every look is right.
/// </summary>
[LevelComponent]
public class SelectSurfaceCakeManual : DecorationStep
{
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.SurfaceSelect;

    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)]
    public List<SurfaceLook> options = new() { new() };
    [Authored(Min = -1, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int optionAds = -1;

    /// <summary>
    /// -1 until the first tap. SelectedIndex reports 0 in that state, so test this field to learn
    /// whether anything was chosen.
    /// </summary>
    public int _iSelected = -1;
    public Cake? _currentCake;
    private StepButtons? _buttons;
    private GameObject? _looks;

    public override int OptionCount => options.Count;
    public override int SelectedIndex => Math.Max(0, _iSelected);
    public override bool IsOptionActive(int index) => index == _iSelected;
    public override bool IsOptionCorrect(int index) => true;

    public bool Mirror() => _currentCake?.Mirror() ?? false;
    public bool Stencil() => _currentCake?.Stencil() ?? false;
    public bool Glitter() => _currentCake?.Glitter() ?? false;
    public Texture? TrueTexture() => _currentCake?.cakeTexture;

    protected override void Awake()
    {
        _buttons = new StepButtons(optionSelected: OnOptionSelected, completePressed: Finish);
    }

    /// <summary>
    /// The copied StepButtons holds callbacks bound to the original step, so a clone must not keep
    /// it.
    /// </summary>
    protected override void OnCloned(Component original) => _buttons = null;

    public override void Begin()
    {
        Finished = false;
        _currentCake = GetComponentInParent<Cake>(true);
        // The looks are built on the first Begin and reused while their node lives, so beginning
        // again adds no second set of accessories.
        if (_currentCake != null && !_looks.IsAlive())
        {
            _looks = new GameObject("Looks", _currentCake.Transform);
            for (int i = 0; i < options.Count; i++)
            {
                var o = options[i];
                o.MakeCake(_currentCake, _looks.Transform, "Look " + i);
                if (o.HasAccessory)
                {
                    // This ring sits on the real tier. MakeCake builds a separate one under the
                    // hidden layer, which the button picture uses.
                    o.Accessory = o.BuildAccessory(_currentCake.layerTransform ?? _currentCake.Transform, _currentCake);
                    o.Accessory.SetActive(false);
                }
            }
        }
        var gp = Play;
        _buttons?.Listen(gp);
        gp?.ShowCakeSurfaceManualOptions(options, Mirror(), Stencil(), Glitter(), optionAds);
        gp?.HideCompleteButton();
        gp?.EndTutorialSign();
        gp?.PreviewImage?.SetActive(false);
    }

    public override void OnOptionSelected(int index)
    {
        if (index < 0 || index >= options.Count || Finished) return;
        // Tapping the current look again skips this, so its accessory stays on.
        if (_iSelected >= 0 && _iSelected != index) options[_iSelected].Accessory?.SetActive(false);
        _iSelected = index;
        var look = options[index];
        look.Accessory?.SetActive(true);
        var cake = _currentCake;
        if (cake != null && look.cake != null)
        {
            var type = GetComponentInParent<Level>(true)?.type ?? CakeType.Origin;
            cake.UpdateColorsOnSurfaceSelect(type, look.cake);
            var r = cake.CakeRenderer?.Transform;
            if (r != null)
            {
                r.LocalScale = Vector3.One;
                // Height goes to 1.5 and width to 0.8 in 0.2 seconds, then both return to 1 in
                // another 0.2.
                r.TweenScaleY(1.5f, 0.2f).OnComplete(() => r.TweenScaleY(1f, 0.2f));
                r.TweenScaleX(0.8f, 0.2f).OnComplete(() => r.TweenScaleX(1f, 0.2f));
            }
        }
        Play?.ShowCompleteButton();
    }

    public void Finish()
    {
        if (Finished || _iSelected < 0) return;
        Finished = true;
        Play?.HideCompleteButton();
        _buttons?.Leave();
        Play?.PreviewImage?.SetActive(true);
    }
}
