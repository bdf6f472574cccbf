using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A choice among text options. A click opens the list on its own canvas above every other one; a choice or a click
/// outside closes it. With focus, Enter opens the list, the arrows move through it, Enter picks and Escape closes.
/// </summary>
public sealed class Dropdown : Selectable, IPointerHandler
{
    /// <summary>Sort order of the open list's canvas: above every scene canvas.</summary>
    public const int ListSortOrder = 30000;

    private readonly List<string> options = new();
    private int value;
    private SceneObject? listRoot;
    private bool focusOnClose;

    /// <summary>The drop-down whose list is open, if any.</summary>
    /// <summary>The list that is open right now, if any.</summary>
    public static Dropdown? OpenOne { get; private set; }

    /// <summary>Fires with the new index when the choice changes, not on SetValueWithoutNotify.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionLabel { get; set; }

    public float ItemHeight { get; set; } = 36f;
    public float MaxListHeight { get; set; } = 320f;
    public float FontSize { get; set; } = UiFactory.Style.SmallFontSize;

    public IReadOnlyList<string> Options => options;

    public bool IsOpen => listRoot is not null && !listRoot.IsDestroyed;

    /// <summary>The open list's canvas, or null while closed.</summary>
    public Canvas? ListCanvas => IsOpen ? listRoot!.GetComponent<Canvas>() : null;

    /// <summary>The option buttons of the open list, in order (empty while closed).</summary>
    public IReadOnlyList<Button> Items => items;
    private readonly List<Button> items = new();

    /// <summary>Index of the chosen option, kept within the options (0 with none).</summary>
    public int Value { get => value; set => SetValue(value, notify: true); }

    /// <summary>Text of the chosen option, or "" with none.</summary>
    public string SelectedText => value < options.Count ? options[value] : "";

    public void SetValueWithoutNotify(int v) => SetValue(v, notify: false);

    private void SetValue(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == value) { RefreshCaption(); return; }
        value = v;
        RefreshCaption();
        if (notify) Raise(ValueChanged, v, "value changed");
    }

    public void SetOptions(IEnumerable<string> list)
    {
        options.Clear();
        AddOptions(list);
    }

    public void AddOptions(IEnumerable<string> list)
    {
        foreach (var o in list) options.Add(o ?? "");
        if (IsOpen) Close();
        SetValue(value, notify: true);
    }

    public void ClearOptions()
    {
        options.Clear();
        if (IsOpen) Close();
        SetValue(0, notify: true);
    }

    /// <summary>Refreshes the caption after the options were changed from outside.</summary>
    public void RefreshCaption()
    {
        if (CaptionLabel is not null) CaptionLabel.Text = SelectedText;
    }

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    public void Open()
    {
        if (IsOpen || !CanUse || options.Count == 0) return;
        OpenOne?.Close();
        focusOnClose = ReferenceEquals(UiNavigator.Focused, this);

        var root = new SceneObject(Name + " List", SceneObject.Scene, null);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortOrder = ListSortOrder;
        listRoot = root;
        OpenOne = this;
        var rootRect = root.GetComponent<RectTransform>()!;

        // A clear full-screen catcher closes the list on a press anywhere outside it.
        var blocker = UiFactory.Stretched(rootRect, "Blocker").SceneObject;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<DropdownBlocker>().Owner = this;

        var (min, size) = Rect.CanvasRect;
        float contentHeight = options.Count * ItemHeight;
        float height = MathF.Min(contentHeight + 8f, MaxListHeight);
        float below = min.Y;
        float above = (ListCanvasHeight(root) - (min.Y + size.Y));
        // Open downward when it fits, else toward the side with more room.
        bool down = below >= height || below >= above;
        height = MathF.Min(height, MathF.Max(ItemHeight + 8f, down ? below : above));
        var pos = down ? new Vector2(min.X, min.Y - height) : new Vector2(min.X, min.Y + size.Y);

        var view = UiFactory.ScrollView(rootRect, "List", pos, new Vector2(size.X, height), Vector2.Zero,
            new Vector2(size.X, contentHeight), horizontal: false, vertical: true,
            scrollbars: contentHeight + 8f > height);
        var content = view.Content!;
        // The content spans the viewport's width.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        content.AnchoredPosition = Vector2.Zero;

        items.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var b = UiFactory.Button(content, "Item " + i, "", new Vector2(0f, -i * ItemHeight), new Vector2(0f, ItemHeight - 2f), new Vector2(0.5f, 1f),
                () => Pick(index), FontSize);
            var itemRect = b.GetComponent<RectTransform>()!;
            itemRect.AnchorMin = new Vector2(0f, 1f);
            itemRect.AnchorMax = new Vector2(1f, 1f);
            b.NormalColor = i == value ? UiFactory.Style.ControlHover.WithAlpha(0.9f) : UiFactory.Style.Control.WithAlpha(0f);
            var label = b.GetComponentInChildren<Label>()!;
            label.Text = options[i];
            label.Alignment = TextAlign.MiddleLeft;
            label.Rect.Stretch(10f);
            label.Color = i == value ? UiFactory.Style.Accent : UiFactory.Style.Text;
            items.Add(b);
        }
        view.Reveal(items[value].GetComponent<RectTransform>()!);
        if (focusOnClose) UiNavigator.Focus(items[value]);
    }

    private static float ListCanvasHeight(SceneObject root) => root.GetComponent<Canvas>()!.Size.Y;

    /// <summary>Chooses an option and closes the list.</summary>
    public void Pick(int index)
    {
        Value = index;
        Close();
    }

    public void Close()
    {
        if (listRoot is not null)
        {
            var root = listRoot;
            listRoot = null;
            items.Clear();
            SceneObject.Destroy(root);
        }
        if (ReferenceEquals(OpenOne, this)) OpenOne = null;
        if (focusOnClose && CanUse) UiNavigator.Focus(this);
        focusOnClose = false;
    }

    protected override void Submit() => Toggle();

    protected override void OnInteractableLost() => Close();

    void IPointerHandler.OnPointerDown(in PointerData d)
    {
        if (CanUse) IsHeld = true;
    }

    void IPointerHandler.OnPointerDrag(in PointerData d) { }

    void IPointerHandler.OnPointerUp(in PointerData d, bool inside)
    {
        bool was = IsHeld;
        IsHeld = false;
        if (was && inside && CanUse) Toggle();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        focusOnClose = false;
        Close();
    }

    protected internal override void OnDestroyed() => Close();

    internal static void ResetStatics() => OpenOne = null;
}

/// <summary>The clear catcher behind an open list: a press on it closes the list.</summary>
internal sealed class DropdownBlocker : Component, IPointerHandler
{
    public Dropdown? Owner;

    void IPointerHandler.OnPointerDown(in PointerData d) => Owner?.Close();
    void IPointerHandler.OnPointerDrag(in PointerData d) { }
    void IPointerHandler.OnPointerUp(in PointerData d, bool inside) { }
}
