using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Game.ui;

/// <summary>The axis a carousel scrolls along.</summary>
public enum ScrollDir
{
    Horizontal = 0,
    Vertical = 1,
}

public enum ImageType
{
    Image = 0,
}

/// <summary>The dim mask laid over one card of a carousel.</summary>
public class ScrollViewImage
{
    public ImageType type;
    public Graphic? image;
}

/// <summary>
/// Turns the scroll list on its object into a carousel: when a drag ends (or the wheel turns) the list glides
/// until the nearest card sits in the middle; the middle card grows and, with masks, the others fade.
/// The owner fills the list's content with cards, then announces how many with <see cref="uiFinish"/>;
/// nothing snaps before the content holds exactly that many. The content is anchored at the start edge of
/// the list (left, or top) and its layout places the cards from that edge; the snap positions are the
/// content's anchored position along the axis.
/// </summary>
public class CenterOnChild : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public ScrollDir Dir;
    public float MaskOpacity = 0.4f;
    public bool AddMask;
    public float TransformSpeed = 20f;
    public float ScaleSpeed = 20f;
    public float OpacitySpeed = 10f;
    public Vector3 CenterChildScale = new(1.3f, 1.3f, 1.3f);
    public List<ScrollViewImage> ChildMasks = new();

    public bool _isCentering;
    public bool _isScaling;
    public bool _needChangingCapacity;
    public ScrollList? _scrollView;
    public RectTransform? _content;
    public List<float> _childrenPos = new();
    public float _targetPos;
    public int _curCenterChildIndex = -1;
    public int _lastCenterChildIndex = -1;
    public bool _isChangeCenter;
    public Action<int>? _centerChanged;
    public bool isCreate;
    public int childNum;

    public Vector3 Temp_EnlargeScale;
    public Vector3 Temp_ReduceScale;
    public Color Temp_BrightenScale;
    public Color Temp_DarkenScale;

    // A card asked for before the cards could be measured is centred once they are, instead of the first.
    private int _pendingCenter = -1;
    private bool _reportedNoList;
    private readonly List<SceneObject> _cards = new();

    /// <summary>The owner has put <paramref name="count"/> cards into the content.</summary>
    public void uiFinish(int count) => childNum = count;

    /// <summary>The card in the middle now, or nothing (during a drag before it moved, or with no cards).</summary>
    public SceneObject? CurCenterChildItem
    {
        get
        {
            var cards = Cards();
            return _curCenterChildIndex >= 0 && _curCenterChildIndex < cards.Count ? cards[_curCenterChildIndex] : null;
        }
    }

    /// <summary>The index of the card in the middle, or −1.</summary>
    public int CenterIndex => _curCenterChildIndex;

    public void SetCenterChild(int index)
    {
        if (!isCreate)
        {
            _pendingCenter = index;
            return;
        }
        if (index < 0 || index >= _childrenPos.Count) return;
        _curCenterChildIndex = index;
        _targetPos = _childrenPos[index];
        _isCentering = true;
        _isScaling = true;
        _needChangingCapacity = true;
        if (index != _lastCenterChildIndex) _isChangeCenter = true;
    }

    public void CenterChanged(int index) => _centerChanged?.Invoke(index);

    public float GetChildItemWidth(int index)
    {
        var cards = Cards();
        return index >= 0 && index < cards.Count && cards[index].RectTransform is { } r ? r.Size.X : 0f;
    }

    public float GetChildItemHeight(int index)
    {
        var cards = Cards();
        return index >= 0 && index < cards.Count && cards[index].RectTransform is { } r ? r.Size.Y : 0f;
    }

    /// <summary>The snap position nearest to <paramref name="pos"/> (the first of equals), or 0 and −1 with none.</summary>
    public float FindClosestChildPos(float pos, out int index)
    {
        index = -1;
        float best = 0f, bestDistance = float.MaxValue;
        for (int i = 0; i < _childrenPos.Count; i++)
        {
            float d = MathF.Abs(_childrenPos[i] - pos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = _childrenPos[i];
                index = i;
            }
        }
        return best;
    }

    // ---------------------------------------------------------------- pointer

    public void OnBeginDrag(PointerEvent e)
    {
        if (!isCreate) return;
        _isCentering = false;
        _curCenterChildIndex = -1;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!isCreate || _content == null) return;
        _isScaling = true;
        _targetPos = FindClosestChildPos(AxisPosition(), out _curCenterChildIndex);
        _isChangeCenter = true;
        _needChangingCapacity = true;
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!isCreate || _content == null) return;
        _targetPos = FindClosestChildPos(AxisPosition(), out _curCenterChildIndex);
        _isCentering = true;
        _needChangingCapacity = true;
        if (_curCenterChildIndex != _lastCenterChildIndex) _isChangeCenter = true;
    }

    /// <summary>
    /// One wheel notch moves one card: away from the player to the card before, towards them to the next,
    /// as the wheel moves any list. A plain list's wheel step would be undone by the snap at once.
    /// </summary>
    public void OnScroll(PointerEvent e)
    {
        if (!isCreate || _content == null || _childrenPos.Count == 0 || e.ScrollDelta == 0f) return;
        int from = _curCenterChildIndex;
        if (from < 0) FindClosestChildPos(AxisPosition(), out from);
        int notches = (int)MathF.Round(e.ScrollDelta);
        if (notches == 0) notches = Math.Sign(e.ScrollDelta);
        SetCenterChild(Math.Clamp(from - notches, 0, _childrenPos.Count - 1));
        e.Use();
    }

    // ---------------------------------------------------------------- frame

    protected override void OnFrame()
    {
        if (!isCreate)
        {
            TrySetUp();
            return;
        }
        if (_isChangeCenter)
        {
            _isChangeCenter = false;
            _lastCenterChildIndex = _curCenterChildIndex;
            CenterChanged(_curCenterChildIndex);
        }
        _needChangingCapacity = AddMask;
        float dt = Time.DeltaTime;
        if (_isScaling) UpdateScales(dt);
        if (_isCentering && _content != null)
        {
            float now = AxisPosition();
            float next = Lerp(now, _targetPos, TransformSpeed * dt);
            if (MathF.Abs(next - _targetPos) < 0.01f)
            {
                next = _targetPos;
                _isCentering = false;
            }
            SetAxisPosition(next);
        }
    }

    private void TrySetUp()
    {
        _scrollView ??= SceneObject.GetComponent<ScrollList>();
        if (_scrollView == null)
        {
            if (!_reportedNoList) Log.Error($"carousel '{SceneObject.Name}' has no scroll list on its object; it waits for one");
            _reportedNoList = true;
            return;
        }
        _content = _scrollView.Content;
        if (_content == null) return;
        var cards = Cards();
        if (cards.Count == 0 || cards.Count != childNum) return;

        isCreate = true;
        // The snap decides where the list stops: no edges, and no glide that would fight the snap.
        _scrollView.MovementType = ScrollMovement.Unrestricted;
        _scrollView.Inertia = false;
        _scrollView.StopMovement();
        var layout = _content.SceneObject.GetComponent<LayoutGroup>();
        if (layout == null) Log.Error($"carousel '{SceneObject.Name}': its content has no layout group, so it cannot snap");
        else
        {
            layout.LayoutNow();
            ComputePositions(layout, cards);
        }
        int first = _pendingCenter >= 0 && _pendingCenter < _childrenPos.Count ? _pendingCenter : 0;
        _pendingCenter = -1;
        SetCenterChild(first);
        _isChangeCenter = true;
    }

    private void ComputePositions(LayoutGroup layout, List<SceneObject> cards)
    {
        _childrenPos.Clear();
        var view = SceneObject.MakeRect().Size;
        float W = view.X, H = view.Y;
        bool vertical = Dir == ScrollDir.Vertical;
        switch (layout)
        {
            case VerticalLayoutGroup column when vertical:
                _childrenPos.Add(GetChildItemHeight(0) / 2f - H / 2f);
                for (int i = 1; i < cards.Count; i++)
                    _childrenPos.Add(_childrenPos[i - 1] + column.Spacing + GetChildItemHeight(i) / 2f + GetChildItemHeight(i - 1) / 2f);
                break;
            case GridLayoutGroup grid when vertical:
                _childrenPos.Add(grid.CellSize.Y / 2f - H / 2f);
                for (int i = 1; i < cards.Count; i++)
                    _childrenPos.Add(_childrenPos[i - 1] + grid.CellSize.Y + grid.Spacing.Y);
                break;
            case HorizontalLayoutGroup row when !vertical:
                _childrenPos.Add(W / 2f - GetChildItemWidth(0) / 2f);
                for (int i = 1; i < cards.Count; i++)
                    _childrenPos.Add(_childrenPos[i - 1] - (row.Spacing + GetChildItemWidth(i) / 2f + GetChildItemWidth(i - 1) / 2f));
                break;
            case GridLayoutGroup grid when !vertical:
                _childrenPos.Add(W / 2f - grid.CellSize.X / 2f);
                for (int i = 1; i < cards.Count; i++)
                    _childrenPos.Add(_childrenPos[i - 1] - (grid.CellSize.X + grid.Spacing.X));
                break;
            default:
                Log.Error($"carousel '{SceneObject.Name}' scrolls {Dir} but its content is laid out by a {layout.GetType().Name} of the other axis; it cannot snap");
                break;
        }
    }

    private void UpdateScales(float dt)
    {
        var cards = Cards();
        float big = CenterChildScale.X;
        float scaleStep = ScaleSpeed * dt;
        bool settled = true;
        for (int i = 0; i < cards.Count; i++)
        {
            float target = i == _curCenterChildIndex ? big : 1f;
            var t = cards[i].Transform;
            float s = Lerp(t.LocalScale.X, target, scaleStep);
            if (MathF.Abs(s - target) > 0.01f) settled = false;
            t.LocalScale = new Vector3(s, s, s);
        }

        float centreAlpha = 0f;
        if (!AddMask)
        {
            foreach (var m in ChildMasks)
                if (m.image != null) m.image.Color = Color.White.WithAlpha(0f);
        }
        else if (MasksComplete(cards.Count))
        {
            float alphaStep = OpacitySpeed * dt;
            for (int i = 0; i < ChildMasks.Count; i++)
            {
                var image = ChildMasks[i].image!;
                float target = i == _curCenterChildIndex ? 0f : MaskOpacity;
                float a = Lerp(image.Color.A, target, alphaStep);
                if (i == _curCenterChildIndex) centreAlpha = a;
                else if (MathF.Abs(a - target) > 0.01f) settled = false;
                image.Color = Color.White.WithAlpha(a);
            }
        }
        else
        {
            Log.Error($"carousel '{SceneObject.Name}' has {ChildMasks.Count} masks for {cards.Count} cards (or a mask without a picture); masks are off");
            AddMask = false;
        }

        // Done when the middle card's mask has gone and every card has reached its size; then exact values.
        if (centreAlpha <= 0.01f && settled)
        {
            for (int i = 0; i < cards.Count; i++)
            {
                float s = i == _curCenterChildIndex ? big : 1f;
                cards[i].Transform.LocalScale = new Vector3(s, s, s);
            }
            if (AddMask)
                for (int i = 0; i < ChildMasks.Count; i++)
                    ChildMasks[i].image!.Color = Color.White.WithAlpha(i == _curCenterChildIndex ? 0f : MaskOpacity);
            _isScaling = false;
            _needChangingCapacity = false;
        }
    }

    private bool MasksComplete(int cardCount)
    {
        if (ChildMasks.Count != cardCount) return false;
        foreach (var m in ChildMasks)
            if (m.image == null || m.image.IsDestroyed) return false;
        return true;
    }

    /// <summary>The cards: the content's children, less those a refill has just thrown away.</summary>
    private List<SceneObject> Cards()
    {
        _cards.Clear();
        if (_content == null) return _cards;
        foreach (var c in _content.SceneObject.Children)
            if (!c.IsDestroyPending && !c.IsDestroyed) _cards.Add(c);
        return _cards;
    }

    private float AxisPosition()
    {
        var p = _content!.AnchoredPosition;
        return Dir == ScrollDir.Horizontal ? p.X : p.Y;
    }

    private void SetAxisPosition(float value)
    {
        var p = _content!.AnchoredPosition;
        if (Dir == ScrollDir.Horizontal) p.X = value; else p.Y = value;
        _content.AnchoredPosition = p;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
