using Engine;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Kestrova;

/// <summary>A gallery row: two framed pictures, cakes 2 × row and 2 × row + 1.</summary>
public class GalleryItem : OptimizedScrollItem
{
    public RawImage? leftImage, rightImage;
    public UiImage? leftFrame, rightFrame;
    public Gallery? gallery;
    private int _leftIndex = -1, _rightIndex = -1;
    private bool _wired;

    public override void OnVisible(int index)
    {
        Wire();
        _leftIndex = 2 * index;
        _rightIndex = 2 * index + 1;
        ShowItem(_leftIndex, leftImage, leftFrame);
        ShowItem(_rightIndex, rightImage, rightFrame);
    }

    // Tapping a picture opens it in the system's image viewer (a copy of the row gets its own listeners).
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        leftFrame?.GetComponent<Button>()?.OnClick.AddListener(() => Open(_leftIndex));
        rightFrame?.GetComponent<Button>()?.OnClick.AddListener(() => Open(_rightIndex));
    }

    private void Open(int index)
    {
        var items = gallery?.Items;
        if (items != null && index >= 0 && index < items.Length) gallery!.OpenInViewer(items[index]);
    }

    public void ShowItem(int index, RawImage? image, UiImage? frame)
    {
        var items = gallery?.Items ?? Array.Empty<Gallery.CakeItem>();
        bool visible = index < items.Length;
        frame?.GameObject.SetActive(visible);
        if (frame != null && frame.Transform.ChildCount > 0) frame.Transform.GetChild(0).GameObject.SetActive(visible);
        if (!visible || image == null || gallery == null) return;
        var item = items[index];
        var tag = image.GetComponent<GalleryImageTag>() ?? image.GameObject.AddComponent<GalleryImageTag>();
        tag.Item = item;
        if (item.Texture is { IsDisposed: false } shown)
        {
            image.Texture = shown;
            gallery.Pictures.Touch(item.Name);
            return;
        }
        image.Texture = null;
        GetTexture(item, image);
    }

    /// <summary>Loads the picture off the main thread; the row shows it when it arrives, unless it has moved on.</summary>
    public void GetTexture(Gallery.CakeItem item, RawImage image)
    {
        var tex = gallery!.Pictures.Get(item.Name, t =>
        {
            item.Texture = t;
            if (image.IsAlive() && ReferenceEquals(image.GetComponent<GalleryImageTag>()?.Item, item)) image.Texture = t;
        });
        if (tex != null) { item.Texture = tex; image.Texture = tex; }
    }
}

/// <summary>Which cake an image is waiting for, so a late picture never lands in a row that has moved on.</summary>
public sealed class GalleryImageTag : Component
{
    public Gallery.CakeItem? Item;
}
