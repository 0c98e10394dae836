using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>
/// The sprinkle-shaker tab's preview: the selected shaker runs round the shop's little cake and strews one of a
/// few sprinkle kinds, chosen at random each time it is shown; after a pause it strews the ring again. The real
/// sprinkle option and shaker rig of the play do the work, with the pieces laid straight onto the top.
/// </summary>
public sealed class SprinkleBottlePreview : Behaviour, IShopPreview
{
    /// <summary>A ring just inside the top's rim, starting at the front.</summary>
    public const string PathSvg = "M 0 1 A 1 1 0 1 1 0 -1 A 1 1 0 1 1 0 1";
    /// <summary>How high the shaker hangs over the top while it strews.</summary>
    public const float ShakerHeight = 0.6f;
    /// <summary>The shaker runs at this share of the play's speed: the little stage's ring is short.</summary>
    public const float SpeedShare = 0.45f;
    public const float Again = 1.8f;

    /// <summary>The kinds the shaker may pour: bright, and each plainly different from the others; a ring of
    /// about a hundred pieces at most, which the software renderer still draws within the frame.</summary>
    public static readonly SprinkleOption[] Kinds =
    {
        new() { pieces = new[] { SprinklePieceKind.Jimmies }, colors = Colors("FF7FA8", "FFD36E", "8FD9F2", "A8E6A1", "C9A7F5"), size = new Vector2(0.09f, 0.13f), spacing = 0.14f, radius = 0.3f, count = 3 },
        new() { pieces = new[] { SprinklePieceKind.Pearls }, colors = Colors("FFFFFF", "FFE3EC", "F5D38A"), size = new Vector2(0.1f, 0.15f), spacing = 0.16f, radius = 0.26f, count = 3 },
        new() { pieces = new[] { SprinklePieceKind.Stars, SprinklePieceKind.Hearts }, colors = Colors("FF6F91", "FFC75F", "F9F871"), size = new Vector2(0.13f, 0.18f), spacing = 0.16f, radius = 0.28f, count = 2 },
        new() { pieces = new[] { SprinklePieceKind.Confetti, SprinklePieceKind.Nonpareils }, colors = Colors("FF9AA2", "FFDAC1", "B5EAD7", "C7CEEA"), size = new Vector2(0.1f, 0.15f), spacing = 0.14f, radius = 0.3f, count = 3 },
    };

    public ShopPreviewStage? stage;
    public Polyline? _poly;
    public PolylinePosition _currentPosition;
    public Transform? _display;
    public Sprinkles[] options = Array.Empty<Sprinkles>();
    public Sprinkles? _option;
    public Bottle? _bottle;

    private GameObject? _bottleObject;
    private string? _skin;
    private float _doneFor = -1f;
    private readonly bool[] _warmed = new bool[Kinds.Length];

    protected override void Awake()
    {
        var top = stage?.top ?? Transform;
        _poly = ShopPreviewStage.PathOnTop(top, PathSvg, out var display);
        _display = display;

        SprinkleContent.Ensure(Runtime.Current);
        options = new Sprinkles[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            options[i] = Kinds[i].Create(Transform, "Kind " + i);
            options[i].Init();
            // Each kind gets its own node on the top, so its rig waits there between showings.
            options[i].OnStepBegan(null, _display);
        }
    }

    public void Show() => ShowWithId(Profile.Instance?.SprinkleBottleSkinName ?? "");

    public void ShowWithId(string name)
    {
        GameObject.SetActive(true);
        _display?.GameObject.SetActive(true);
        if (_poly == null || _display == null || _poly.Count < 2 || options.Length == 0) return;
        _skin = Gameplay.BottleSkinName(name);
        LoadBottle(_skin);
        _option?.HideCharacter();
        _option?.Recycle();
        int k = Runtime.Current.Random.Range(0, options.Length);
        _option = options[k];
        // Enough pieces for a whole ring made now, so the ring and every ring after it make nothing new.
        if (!_warmed[k])
        {
            _warmed[k] = true;
            _option.Prewarm(_option.count * ((int)(_poly.Length / _option.spacing) + 2), placed: true);
        }
        StartRing();
    }

    private void LoadBottle(string skin)
    {
        if (_bottleObject.IsAlive()) GameObject.Destroy(_bottleObject);
        _bottleObject = null;
        _bottle = null;
        var go = AssetManager.GetBottle(skin);
        if (go == null) return;
        go.Transform.SetParent(Transform, false);
        go.SetLayerRecursively(ShopPreviewStage.Layer);
        _bottleObject = go;
        _bottle = go.GetComponent<Bottle>();
    }

    /// <summary>The shaker back at the ring's start over a bare top, tipping over to pour.</summary>
    private void StartRing()
    {
        var o = _option!;
        _currentPosition = _poly!.StartPosition;
        o.Begin(_poly, _currentPosition, AnimationType.None, false);
        o.ShowCharacter(_currentPosition.Pos, ShakerHeight);
        if (_bottle != null && _bottle.Transform.Parent != o.VerticalController?.Transform)
        {
            o.ShowBottle(_bottle, 0);
            _bottleObject!.SetLayerRecursively(ShopPreviewStage.Layer);
        }
        o.Press(true, false);
        _bottle?.Press(Config.SprinkleDelay);
        o.StopIdle();
        _doneFor = -1f;
    }

    protected override void Update()
    {
        var o = _option;
        if (o == null || _poly == null) return;
        if (_doneFor >= 0f)
        {
            // A moment to look at the ring, then the pieces go back and the shaker strews it again.
            _doneFor += Time.DeltaTime;
            if (_doneFor <= Again) return;
            o.Recycle();
            StartRing();
            return;
        }
        if (_bottle == null || !_bottle.Ready) return;
        if (_currentPosition.Offset < _poly.Length)
        {
            _currentPosition = _poly.Advance(Config.DrawSpeed * SpeedShare * Time.SmoothDeltaTime, _currentPosition);
            o.UpdateCharacterPosition(_currentPosition.Pos);
            o.MoveTo(_currentPosition);
            return;
        }
        o.Release(true);
        _bottle.Release();
        _doneFor = 0f;
    }

    public void Hide()
    {
        _option?.Recycle();
        _option?.HideCharacter();
        _doneFor = -1f;
        _display?.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    private static Color[] Colors(params string[] hex) => Array.ConvertAll(hex, Color.FromHex);
}
