using System.Numerics;
using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Menus;

/// <summary>
/// The turning stand. Its children are the vehicles, one shown at a time; the arrows step through
/// them (round from the last to the first) and every showing tells the listeners which one it is.
/// </summary>
public sealed class UnlockableItemsRotator : Behaviour
{
    /// <summary>A vehicle was shown: its place on the stand and the vehicle.</summary>
    public delegate void OnUnlockableItemSelected(int index, UnlockableItem unlockableItem);

    /// <summary>Degrees per second about the stand's own up axis.</summary>
    public float speed = 35f;

    public UnlockableItem[] items = [];

    public int selectedItemIndex;

    public UnlockableItem? selectedItem;

    public event OnUnlockableItemSelected? OnItemSelected;

    protected override void Awake() => GetItems();

    protected override void Update() => Transform.Rotate(new Vector3(0f, speed * World.Time.DeltaTime, 0f));

    /// <summary>Collects the vehicles from the children, in child order.</summary>
    public void GetItems()
    {
        var found = new List<UnlockableItem>();
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<UnlockableItem>() is { } item)
            {
                found.Add(item);
            }
        }
        items = [.. found];
    }

    public UnlockableItem? GetCurrentItem() => items.Length == 0 ? null : items[selectedItemIndex];

    public void OnNextItemClicked()
    {
        if (items.Length == 0)
        {
            return;
        }
        selectedItemIndex = (selectedItemIndex + 1) % items.Length;
        HideAllItems();
        ShowCurrentItem();
    }

    public void OnPreviousItemClicked()
    {
        if (items.Length == 0)
        {
            return;
        }
        var index = selectedItemIndex == 0 ? items.Length : selectedItemIndex;
        selectedItemIndex = (index - 1) % items.Length;
        HideAllItems();
        ShowCurrentItem();
    }

    public void HideAllItems()
    {
        foreach (var item in items)
        {
            item.GameObject.SetActive(false);
        }
    }

    public void ShowCurrentItem()
    {
        if (GetCurrentItem() is not { } item)
        {
            return;
        }
        selectedItem = item;
        item.Init();
        item.GameObject.SetActive(true);
        if (OnItemSelected is null)
        {
            Log.i("rotator event listener not set!");
            return;
        }
        OnItemSelected(selectedItemIndex, item);
    }
}
