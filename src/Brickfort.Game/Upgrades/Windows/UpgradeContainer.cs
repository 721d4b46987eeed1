using System.Collections.Concurrent;
using System.Globalization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// One row of an upgrade window: icon, title, description, value with its unit text, level, price and
/// a buy button, with an open look and a locked look for the maximum. A click is handed to whoever
/// listens, with the row's <see cref="ID"/>; the panel that listens decides what it buys.
/// </summary>
public sealed partial class UpgradeContainer : Component
{
    public delegate void OnUpgradeClick(int ID);

    public Image? imgIcon;
    public TextLabel? txtTitle;
    public TextLabel? txtDescription;
    public TextLabel? txtModif;
    public TextLabel? txtLvl;
    public TextLabel? txtCost;
    public Button? buttonUpgrade;
    public GameObject? objUnLock;
    public GameObject? objLock;
    /// <summary>Subscribers are added and removed by identity (the same operation of the same object).</summary>
    public event OnUpgradeClick? onUpgradeClick;
    public int ID;

    public void SetIndex(int _id) => ID = _id;

    public void UpdateInfo(string _icon, string _title, string _description, int _lvl, int _cost, string _modif, int _value)
    {
        if (imgIcon != null) imgIcon.Sprite = _icon;
        if (txtTitle != null) txtTitle.Text = _title;
        if (txtDescription != null) txtDescription.Text = _description;
        if (txtModif != null) txtModif.Text = ValueText(_modif, _value);
        txtLvl?.SetNumber(_lvl, "Lvl ");
        txtCost?.SetNumber(_cost);
        if (buttonUpgrade != null)
        {
            var gc = Singletons.InScene(GameController.Instance, Scene);
            buttonUpgrade.Interactable = gc != null && gc.GetMoney >= _cost;
        }
    }

    // the window refreshes its rows at every open, station switch and purchase: each value's text is
    // made once for its unit text and kept, and those of every level of every table when the tables
    // load, so a value shown for the first time in the middle of play (a window's first opening, a
    // purchase) is ready too
    static readonly ConcurrentDictionary<(string Modif, int Value), string> Texts = new();

    /// <summary>Makes the value text of every level of <paramref name="table"/> up front (a unit text that is no valid format is left to the row, which says so when it shows it).</summary>
    public static void PrepareTexts(UPGBase table)
    {
        foreach (var level in table.Levels)
        {
            if (level == null) continue;
            try { _ = Text(table.modif, level.value); }
            catch (FormatException) { }
        }
    }

    // "{0} " + modif as a format pattern, made once per unit text and value
    static string Text(string modif, int value)
    {
        if (Texts.TryGetValue((modif, value), out var made)) return made;
        made = string.Format(CultureInfo.InvariantCulture, "{0} " + modif, value);
        Texts[(modif, value)] = made;
        return made;
    }

    /// <summary>"{0} " + modif as a format pattern, so a unit text may place the value itself.</summary>
    string ValueText(string modif, int value)
    {
        try
        {
            return Text(modif, value);
        }
        catch (FormatException)
        {
            // a table's unit text with stray braces: show it as it is, and say which
            Log.Error("upgrade row " + Name + ": the unit text '" + modif + "' is not a valid format");
            return value.ToString(CultureInfo.InvariantCulture) + " " + modif;
        }
    }

    public void UpgradeUnLock()
    {
        if (buttonUpgrade != null) buttonUpgrade.Interactable = true;
        objUnLock?.SetActive(true);
        objLock?.SetActive(false);
    }

    public void UpgradeLockMax()
    {
        if (buttonUpgrade != null) buttonUpgrade.Interactable = false;
        objUnLock?.SetActive(false);
        objLock?.SetActive(true);
    }

    /// <summary>Bound to the row's button.</summary>
    public void UpgradeClick() => onUpgradeClick?.Invoke(ID);
}
