using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrova;

/// <summary>
/// A vertical list of many equal rows drawn with a small pool of row views: only about a screenful exists,
/// and rows scrolled out at one end are moved to the other and shown with their new row. Row k always sits at
/// y = −h × k, and <see cref="_last"/> always holds the view of the last row shown.
/// </summary>
public class OptimizedScrollViewY : Behaviour
{
    public ScrollRect? scroll;
    public OptimizedScrollItem? itemPrefab;
    public float padding;

    public float _itemSize;
    public int _nItems;
    public float _viewportSize;
    public int _iFirst, _iLast;
    public readonly LinkedList<OptimizedScrollItem> _items = new();
    public LinkedListNode<OptimizedScrollItem>? _last;
    public int _maxVisible;
    private bool _listening;

    private RectTransform? Content => scroll?.Content;

    public void Init(int itemCount)
    {
        if (scroll == null || itemPrefab == null) return;
        if (!_listening) { scroll.OnValueChanged.AddListener(_ => OnScrolled()); _listening = true; }
        _viewportSize = (scroll.Viewport ?? scroll.RectTransform).Rect.Height;
        _itemSize = Math.Max(1f, itemPrefab.RectTransform.SizeDelta.Y);
        _last = null;
        MakePool();
        _maxVisible = (int)MathF.Floor(_viewportSize / _itemSize) + 1;
        SetItemCount(itemCount);
        Refresh();
    }

    /// <summary>Pool size: as many rows as the viewport holds (rounded half to even) plus two.</summary>
    public static int PoolSize(float viewport, float rowHeight) => (int)MathF.Round(viewport / rowHeight, MidpointRounding.ToEven) + 2;

    public void MakePool()
    {
        _items.Clear();
        var content = Content;
        if (content == null || itemPrefab == null) return;
        int p = PoolSize(_viewportSize, _itemSize);
        while (content.Transform.ChildCount < p) GameObject.Instantiate(itemPrefab.GameObject, content.Transform);
        for (int k = 0; k < p; k++)
        {
            var item = content.Transform.GetChild(k).GameObject.GetComponent<OptimizedScrollItem>();
            if (item == null) continue;
            item.RectTransform.AnchoredPosition = new Vector2(0, -_itemSize * k);
            item.GameObject.SetActive(false);
            _items.AddLast(item);
        }
    }

    public void SetItemCount(int itemCount)
    {
        _nItems = Math.Max(0, itemCount);
        var content = Content;
        if (content != null) content.SizeDelta = new Vector2(content.SizeDelta.X, _itemSize * _nItems + padding);
    }

    public void Refresh()
    {
        _iFirst = _iLast = 3 * _maxVisible;
        if (Content != null) Content.AnchoredPosition = Vector2.Zero;
        OnScrolled();
    }

    public void MoveTo(int index)
    {
        if (Content != null) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, _itemSize * index);
        OnScrolled();
    }

    public void ShowItem(OptimizedScrollItem item, float pos, int index)
    {
        item.RectTransform.AnchoredPosition = new Vector2(0, pos);
        item.GameObject.SetActive(true);
        item.OnVisible(index);
    }

    public void OnScrolled()
    {
        if (_nItems <= 0 || Content == null || _items.Count == 0) return;
        float y = Content.AnchoredPosition.Y;
        int f = (int)(y / _itemSize), l = (int)((y + _viewportSize) / _itemSize);
        if (f == _iFirst && l == _iLast) return;
        f = Math.Clamp(f, 0, _nItems - 1);
        l = Math.Clamp(l, 0, _nItems - 1);
        int F = _iFirst, L = _iLast;
        _iFirst = f;
        _iLast = l;

        if (f - F < _maxVisible && L - l < _maxVisible && F - f < _maxVisible && l - L < _maxVisible && _last != null)
        {
            // Scrolled down: rows off the top go to the bottom.
            for (int i = F; i < f; i++)
            {
                var head = _items.First!;
                _items.RemoveFirst();
                head.Value.GameObject.SetActive(false);
                _items.AddLast(head);
            }
            // Scrolled up: the bottom rows that left are hidden.
            for (int i = l; i < L && _last != null; i++)
            {
                _last.Value.GameObject.SetActive(false);
                _last = _last.Previous;
            }
            // New rows at the bottom.
            for (int i = Math.Max(L + 1, f); i <= l; i++)
            {
                var next = _last?.Next ?? (_last == null ? _items.First : null);
                if (next == null) break;
                _last = next;
                ShowItem(next.Value, -_itemSize * i, i);
            }
            // New rows at the top.
            for (int i = Math.Min(F - 1, l); i >= f; i--)
            {
                var tail = _items.Last!;
                _items.RemoveLast();
                _items.AddFirst(tail);
                if (ReferenceEquals(_last, tail)) _last = _items.Last;
                ShowItem(tail.Value, -_itemSize * i, i);
            }
            return;
        }

        // A large move: redraw everything from the head.
        foreach (var item in _items) item.GameObject.SetActive(false);
        _last = null;
        var node = _items.First;
        for (int i = f; i <= l && node != null; i++, node = node.Next)
        {
            ShowItem(node.Value, -_itemSize * i, i);
            _last = node;
        }
    }
}
