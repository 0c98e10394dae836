using System.Numerics;
using Engine;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Kestrova;

/// <summary>
/// The gallery of finished cakes: the pictures saved after each win, two to a row, in a list that only keeps a
/// screenful of rows alive however many cakes there are.
/// </summary>
public class Gallery : PopupTemplate
{
    public sealed record CakeItem(string Name)
    {
        public Engine.Rendering.Texture2D? Texture { get; set; }
    }

    private static PerRuntime<Gallery?> s_instance;
    public static Gallery? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    public OptimizedScrollViewY? scollView;
    public Button? backButton;
    public CakeItem[] Items = Array.Empty<CakeItem>();
    public Text? emptyText;

    private GalleryPictures? _pictures;
    public GalleryPictures Pictures
    {
        get
        {
            if (_pictures != null) return _pictures;
            _pictures = new GalleryPictures(Runtime.Current.DataFolder.Path);
            _pictures.Released += ForgetPicture;
            _pictures.Blank += LeaveOut;
            return _pictures;
        }
    }

    private void ForgetPicture(string name)
    {
        foreach (var item in Items) if (item.Name == name) item.Texture = null;
    }

    // A picture with nothing in it is taken off the list rather than shown as an empty frame.
    private void LeaveOut(string name)
    {
        if (Array.Exists(Items, i => i.Name == name)) Open();
    }

    // A closed gallery keeps no pictures: they come back from disk when it opens again.
    protected override void OnDisable() => _pictures?.ReleaseAll();

    protected override void Awake()
    {
        s_instance.Value = this;
        if (scollView == null) BuildLayout();
        backButton?.OnClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    public override void Init(object? data) => Open();

    /// <summary>Lists the profile's cakes (newest last) and draws the rows in view.</summary>
    public void Open()
    {
        var names = Profile.Instance?.GalleryCakes ?? new List<string>();
        var items = new List<CakeItem>(names.Count);
        foreach (var n in names)
        {
            if (!GalleryPictures.IsPlainName(n)) { Log.Warning($"Gallery: '{n}' is not a picture name; it is left out."); continue; }
            if (_pictures?.IsBlank(n) == true) continue;
            items.Add(Items.FirstOrDefault(i => i.Name == n) ?? new CakeItem(n));
        }
        Items = items.ToArray();
        emptyText?.GameObject.SetActive(Items.Length == 0);
        scollView?.Init((Items.Length + 1) / 2);
    }

    protected override void Update() => _pictures?.Pump();

    /// <summary>Opens a cake's picture in the system's image viewer: only a plain picture name, only a file of the
    /// data folder, and handed over as one argument with no shell in between.</summary>
    public bool OpenInViewer(CakeItem item)
    {
        var rt = Runtime.Current;
        string path = Profile.GalleryImagePath(item.Name);
        if (!GalleryPictures.IsPlainName(item.Name) || !rt.DataFolder.Contains(path) || !File.Exists(path))
        {
            Log.Warning($"Gallery: no picture file for '{item.Name}' to open.");
            Toast.Show(Pavo.App.DesktopTexts.PictureCannotOpen);
            return false;
        }
        if (rt.Platform.OpenFile(path)) return true;
        Toast.Show(Pavo.App.DesktopTexts.PictureCannotOpen);
        return false;
    }

    public override void OnBackButtonPressed() => Close();

    private void BuildLayout()
    {
        var T = UiTheme.Default;
        var content = PopupLook.Card(this, Localization.Get("GALLERY_TITLE"), new Vector2(980, 1500), out backButton);
        UILocalization.Bind(canvas!.Transform, "Animated/Card/Header/Title", "GALLERY_TITLE");
        var c = content.Transform;
        var scroll = UiBuilder.ScrollView(c, "List", new Vector2(880, 1330), out var list);
        scroll.RectTransform.Stretch();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Elastic;

        var row = new GameObject("Row", list.Transform);
        var rowRect = row.AddComponent<RectTransform>();
        rowRect.AnchorMin = new Vector2(0, 1);
        rowRect.AnchorMax = new Vector2(1, 1);
        rowRect.Pivot = new Vector2(0.5f, 1);
        rowRect.SizeDelta = new Vector2(0, 440);
        var item = row.AddComponent<GalleryItem>();
        item.gallery = this;
        (item.leftFrame, item.leftImage) = Frame(row.Transform, "Left", new Vector2(0.25f, 0.5f), -2f);
        (item.rightFrame, item.rightImage) = Frame(row.Transform, "Right", new Vector2(0.75f, 0.5f), 2.5f);
        row.SetActive(false);

        var view = scroll.GameObject.AddComponent<OptimizedScrollViewY>();
        view.scroll = scroll;
        view.itemPrefab = item;
        view.padding = 40f;
        scollView = view;

        emptyText = UiBuilder.Label(c, "Empty", "", 48, T.TextMuted, bold: true, rectSize: new Vector2(800, 200)).Localized("GALLERY_EMPTY");
        emptyText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 200), Vector2.Zero);
        emptyText.Wrap = true;
    }

    /// <summary>A white photo frame, a little tilted, with the picture and a strip of washi tape on top.</summary>
    private static (UiImage Frame, RawImage Picture) Frame(Transform row, string name, Vector2 anchor, float tilt)
    {
        var T = UiTheme.Default;
        var frame = UiBuilder.Panel(row, name, Color.White, new Vector2(400, 410), 24);
        frame.RectTransform.Place(anchor, new Vector2(400, 410), Vector2.Zero, new Vector2(0.5f, 0.5f));
        frame.Transform.LocalRotation = MathX.Euler(0, 0, tilt);
        // The whole frame is the button that opens the picture; a drag still scrolls the list.
        var open = frame.GameObject.AddComponent<Button>();
        open.PressedScale = 0.97f;
        var tape = UiBuilder.Image(frame.Transform, "Tape", SpriteFactory.RoundedRect(8), T.Primary.WithAlpha(0.55f));
        tape.RaycastTarget = false;
        tape.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(150, 46), new Vector2(0, 8), new Vector2(0.5f, 0.5f));
        tape.Transform.LocalRotation = MathX.Euler(0, 0, -tilt * 2f);
        var pic = UiBuilder.Node(frame.Transform, "Picture").Stretch(20, 20, 20, 20);
        var raw = pic.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        raw.PreserveAspect = true;
        // A small magnifier in the corner says the picture opens larger.
        var badge = UiBuilder.Image(frame.Transform, "Open", SpriteFactory.Circle(64), T.Primary);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1, 0), new Vector2(64, 64), new Vector2(-14, 14), new Vector2(1, 0));
        var glass = UiBuilder.Image(badge.Transform, "Glass", Pictograms.Get(Pictograms.Kind.Magnifier, 64), Color.White);
        glass.RaycastTarget = false;
        glass.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(36, 36), Vector2.Zero);
        return (frame, raw);
    }
}
