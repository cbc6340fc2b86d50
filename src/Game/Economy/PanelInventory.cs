using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Economy;

/// <summary>
/// The strip of owned weapons in a level's interface: one row per owned weapon in catalogue order and
/// an add row after them that opens the weapon shop over the level. Tapping a row equips that weapon
/// at once; the up and down buttons scroll the strip one row at a time.
/// </summary>
[RunsWhilePaused]
public class PanelInventory : Behaviour
{
    public Button? upButton;
    public Button? downButton;

    /// <summary>Template of a weapon row.</summary>
    public SceneObject? itemPrefab;

    /// <summary>The rows' container: every child of it is a row.</summary>
    public Transform? itemsParent;

    /// <summary>The moving content of the strip; the panel sets its anchored position.</summary>
    public RectTransform? scrollRectContent;

    public WeaponsRegister? weaponsRegister;

    /// <summary>Template of the add row (a row with no weapon).</summary>
    public SceneObject? addItemPrefab;

    /// <summary>Template of the shop panel the add row opens.</summary>
    public SceneObject? panelShopPrefab;

    /// <summary>Scroll step per row, in interface units.</summary>
    public float itemHeight = 100f;

    [NonSerialized] public int _currentIndex;

    readonly List<PanelInventoryItem> _items = new();

    /// <summary>The weapon rows in display order; the add row is not among them.</summary>
    public List<PanelInventoryItem> Items => _items;

    /// <summary>The inventory of the running level; a destroyed one counts as absent.</summary>
    public static PanelInventory? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<PanelInventory> InstanceSlot = new(ServiceLifetime.Scene);

    protected override void Awake()
    {
        if (upButton.IsAlive()) upButton!.OnClick.AddListener(OnUpButtonPressed);
        if (downButton.IsAlive()) downButton!.OnClick.AddListener(OnDownButtonPressed);
        LoadItems(false);
        SetIndex(IndexOfWeapon(weaponsRegister?.GetEquippedPrimaryWeapon()));
        Instance = this;
    }

    /// <summary>Position in <see cref="Items"/> of the first row of that weapon, or -1.</summary>
    public int IndexOfWeapon(WeaponInfo.WeaponName? weapon)
    {
        if (weapon == null) return -1;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].WeaponInfo?.weapon == weapon) return i;
        return -1;
    }

    /// <summary>Rebuilds every row from the register: the owned weapons, then the add row.</summary>
    public void LoadItems(bool setIndex)
    {
        _items.Clear();
        _currentIndex = 0;
        var parent = itemsParent;
        if (!parent.IsAlive())
        {
            Log.Warning($"PanelInventory on '{SceneObject.Path}' has no rows container; the strip stays empty.");
            return;
        }
        for (int i = parent!.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).SceneObject;
            // Out of the layout at once, gone at the end of the frame.
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            Destroy(child);
        }

        var register = weaponsRegister;
        if (register != null && itemPrefab.IsAlive())
            foreach (var entry in register.Weapons)
            {
                if (entry == null || !register.PlayerOwnWeapon(entry.weapon)) continue;
                var row = SceneObject.Instantiate(itemPrefab!, parent).GetComponent<PanelInventoryItem>();
                if (row == null) continue;
                row.Setup(this, entry);
                row.SceneObject.SetActive(true);
                _items.Add(row);
            }

        if (addItemPrefab.IsAlive())
        {
            var add = SceneObject.Instantiate(addItemPrefab!, parent).GetComponent<PanelInventoryItem>();
            if (add != null)
            {
                add.SetupAddItem(this);
                add.SceneObject.SetActive(true);
            }
        }

        if (setIndex) SetIndex(0);
    }

    /// <summary>Scrolls to a row (clamped) and shows the scroll buttons that can move.</summary>
    public void SetIndex(int currentIndex)
    {
        _currentIndex = currentIndex;
        ClampIndex();
        if (scrollRectContent.IsAlive()) scrollRectContent!.AnchoredPosition = new Vector2(0, itemHeight * _currentIndex);
        int count = _items.Count;
        if (upButton.IsAlive()) upButton!.SceneObject.SetActive(_currentIndex > 0 && count > 1);
        if (downButton.IsAlive()) downButton!.SceneObject.SetActive(_currentIndex < count - 1 && count > 1);
    }

    public void ClampIndex()
    {
        if (_currentIndex > _items.Count - 1) _currentIndex = _items.Count - 1;
        if (_currentIndex < 0) _currentIndex = 0;
    }

    public void OnDownButtonPressed() => SetIndex(_currentIndex + 1);

    public void OnUpButtonPressed() => SetIndex(_currentIndex - 1);

    /// <summary>Opens the shop over the level: at the top of the scene, drawn above its siblings. An open shop is not opened twice.</summary>
    public PanelShop? OpenShop()
    {
        if (PanelShop.Instance.IsAlive()) return PanelShop.Instance;
        if (!panelShopPrefab.IsAlive())
        {
            Log.Warning($"PanelInventory on '{SceneObject.Path}' has no shop template; the add row opens nothing.");
            return null;
        }
        var shop = SceneObject.Instantiate(panelShopPrefab!);
        shop.Transform.SetSiblingIndex(int.MaxValue);
        shop.SetActive(true);
        return shop.GetComponent<PanelShop>();
    }

    /// <summary>Equips the row at <paramref name="index"/> as a tap on it would; false when there is no such row.</summary>
    public bool EquipRow(int index)
    {
        if (index < 0 || index >= _items.Count) return false;
        _items[index].OnInventoryItemButtonPressed();
        return true;
    }
}
