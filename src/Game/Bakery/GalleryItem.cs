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

    public override void OnVisible(int index)
    {
        ShowItem(2 * index, leftImage, leftFrame);
        ShowItem(2 * index + 1, rightImage, rightFrame);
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
        if (item.Texture != null) { image.Texture = item.Texture; return; }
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
