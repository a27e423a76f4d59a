using Roadwise.Engine;
using Roadwise.Game.Common;
using Roadwise.Game.Level;

namespace Roadwise.Game.Menus;

/// <summary>
/// One vehicle on the stand. It can be driven once the XP total is above its price or once it was
/// bought; the XP test is made again on every showing, so only a bought vehicle stays available
/// when the XP total falls back.
/// </summary>
public sealed class UnlockableItem : Behaviour
{
    /// <summary>The vehicle's id, also the store key of its bought flag.</summary>
    public string id = "";

    /// <summary>Price in XP.</summary>
    public int cost;

    /// <summary>Available; may be preset (the first car of a fresh install).</summary>
    public bool isUnlocked;

    /// <summary>Works out whether the vehicle is available: bought, or the XP total strictly above the price.</summary>
    public void Init()
    {
        if (isUnlocked)
        {
            return;
        }
        isUnlocked = PrefsHelper.GetInt(id, 0) == 1 || cost < GameController.GetXP();
    }

    /// <summary>Bought: stored at once, available from now on.</summary>
    public void Unlock()
    {
        PrefsHelper.SetInt(id, 1);
        isUnlocked = true;
    }
}
