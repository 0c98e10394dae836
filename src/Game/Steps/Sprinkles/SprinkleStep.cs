using Engine;

namespace Pavo;

/// <summary>
/// What both sprinkle steps share: the options as a level file gives them, turned into option components on
/// the step's object once, the target paths under the step, and the shaker skin and marker of the play.
/// </summary>
public abstract class SprinkleStep : DecorationStep
{
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)] public SprinkleOption[] options = { new() };
    [Authored] public bool physicsEnabled;

    private Sprinkles[]? _options;
    protected AnimationType _animationType = AnimationType.Simulate;

    /// <summary>The option components, made from <see cref="options"/> on first use.</summary>
    public Sprinkles[] Options
    {
        get
        {
            if (_options != null) return _options;
            _options = new Sprinkles[options.Length];
            for (int i = 0; i < options.Length; i++)
            {
                var s = options[i].Create(Transform, "Option " + i);
                s.play = Play;
                s.Init();
                _options[i] = s;
            }
            return _options;
        }
    }

    public override int OptionCount => options.Length;
    public AnimationType PieceAnimation => _animationType;

    /// <summary>The play's shaker skin, with this play as its home.</summary>
    protected Bottle? Skin
    {
        get
        {
            var b = (Context.Bottle ?? Play?.Bottle)?.GetComponent<Bottle>();
            if (b != null) b.play ??= Play;
            return b;
        }
    }

    protected SprinkleCharacterPart? Marker => Play?.pointer?.GetComponent<SprinkleCharacterPart>();

    /// <summary>The target paths: the path components under the step, in order.</summary>
    protected SprinklePath[] CollectPaths() => GetComponentsInChildren<SprinklePath>(true);

    /// <summary>A dashed guide along <paramref name="poly"/> under the display, switched off.</summary>
    protected Guideline NewGuide(Polyline poly)
    {
        var parent = (Display ?? GameObject).Transform;
        var go = AssetManager.Instance?.guideline != null ? AssetManager.Instance.NewGuideline(parent) : null;
        var guide = go?.GetComponent<Guideline>() ?? Guideline.Create(parent);
        guide.GameObject.SetActive(false);
        guide.Init(poly, Surface?.Radius ?? 0f);
        guide.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return guide;
    }

    /// <summary>Fills the shaker with each option's pieces while the level loads, so showing an option in play only
    /// mounts pieces made before.</summary>
    protected void PrepareBottleFills()
    {
        var skin = Skin;
        if (skin == null) return;
        foreach (var o in Options) o.PrepareFill(skin);
    }

    /// <summary>With physical pieces, room for the contacts of <paramref name="pieces"/> pieces in a pile (the cake or
    /// table and a couple of neighbours each), made while the level loads.</summary>
    protected void ReservePileContacts(int pieces)
    {
        if (physicsEnabled && pieces > 0) Engine.Physics.PhysicsWorld.Of(Runtime.Current).ReserveContacts(pieces * 3);
    }

    protected void BeginOptions()
    {
        var display = (Display ?? GameObject).Transform;
        foreach (var o in Options)
        {
            o.play = Play;
            o.OnStepBegan(Surface, display);
        }
    }

    public override void CompleteFX(Action action)
    {
        var skin = Skin;
        if (skin == null || !skin.GameObject.ActiveInHierarchy) action();
        else skin.CompleteFX(action);
    }
}
