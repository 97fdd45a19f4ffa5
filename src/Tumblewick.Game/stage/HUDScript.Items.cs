using System.Collections;
using Tumblewick.Platform;

namespace Tumblewick.Game;

/// <summary>The HUD's item panel and presents: folding the panel, opening a present, reporting a used item.</summary>
public partial class HUDScript
{
    /// <summary>Folds the item panel away (non-zero) or opens it (zero); presses within 0.5 s are ignored.</summary>
    public void OpenInventory(int open)
    {
        if (!canOpenInv) return;
        canOpenInv = false;
        StartCoroutine(ClopenInventory(open));
    }

    private IEnumerator ClopenInventory(int open)
    {
        if (open != 0)
        {
            engine.settings.SetInt(SettingsKeys.InventoryOpen, 1);
            invAnim?.SetTrigger("close");
            invArrowDown?.SetActive(false);
            invArrowUp?.SetActive(true);
            yield return Wait.Seconds(0.5f);
            inventory?.SetActive(false);
        }
        else
        {
            engine.settings.SetInt(SettingsKeys.InventoryOpen, 0);
            inventory?.SetActive(true);
            invArrowDown?.SetActive(true);
            invArrowUp?.SetActive(false);
            yield return Wait.Seconds(0.5f);
        }
        canOpenInv = true;
    }

    /// <summary>Opens a present earned in this stage: the first, the second (which starts the item tutorial), then daily ones.</summary>
    public void OpenPresent()
    {
        int opened = GameMaster.presentsOpened;
        if (opened < 0) return;
        var t = opened == 0 ? firstPresent : opened == 1 ? secondPresent : dailyPresent;
        // Without its window the present would be used up unopened: keep it for later.
        if (t == null)
        {
            Log.Warning($"no present window for present {opened + 1}; the present stays unopened");
            return;
        }
        GameMaster.presentsAvailable--;
        presentsavab--;
        if (opened == 1)
        {
            GameMaster.itemTutorial = 1;
            engine.settings.SetInt(SettingsKeys.ItemTutorial, 1);
        }
        engine.Instantiate(t, transform.position).GetComponent<PresentScreenScript>()?.JoinFocus(GetComponent<MenuFocus>());
    }

    /// <summary>Reports a used item (the item buttons call it).</summary>
    public void ReportConsumableUse(string consumable)
    {
        var a = engine.services.Get<IAnalyticsService>();
        a?.CustomEvent("Consumable Use", new[] { new KeyValuePair<string, AnalyticsValue>(consumable, 1) });
    }
}
