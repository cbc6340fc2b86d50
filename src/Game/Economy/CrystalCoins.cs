using Nestbreaker.Engine;

namespace Nestbreaker.Game.Economy;

/// <summary>
/// The crystal-coin balance in the preference store. A stored value that is negative or not a whole
/// number counts as 0 (reported once per bad value); additions saturate instead of wrapping, so a
/// payment never leaves the player with fewer coins than before. Only a purchase takes coins away.
/// </summary>
public static class CrystalCoins
{
    /// <summary>Preference key of the balance.</summary>
    public const string Key = "CrystalCoins";

    /// <summary>The balance of a fresh install.</summary>
    public const int StartingCoins = 500;

    /// <summary>Coins paid for a rewarded video and for a won mission.</summary>
    public const int Reward = 500;

    // The bad stored value reported last, so a shop that redraws its balance logs it once.
    static readonly StaticSlot<string?> ReportedSlot = new(null);

    /// <summary>The balance: the stored whole number, the starting coins when nothing is stored, 0 for a bad value.</summary>
    public static int Balance
    {
        get
        {
            if (!Prefs.HasKey(Key)) return StartingCoins;
            // A key stored as text or a fraction reads as the default of either call, so the two differ.
            int a = Prefs.GetInt(Key, 0), b = Prefs.GetInt(Key, 1);
            if (a != b)
            {
                Report("not a whole number", Prefs.GetString(Key, Prefs.GetFloat(Key, 0f).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return 0;
            }
            if (a < 0)
            {
                Report("negative", a.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return 0;
            }
            ReportedSlot.Value = null;
            return a;
        }
    }

    /// <summary>Adds coins to the balance (a bad stored balance counts as 0), up to the largest whole number.</summary>
    public static void Add(int amount)
    {
        if (amount <= 0) return;
        long total = (long)Balance + amount;
        Prefs.SetInt(Key, (int)Math.Min(total, int.MaxValue));
    }

    /// <summary>Takes the price when the balance covers it; false and nothing changes when it does not.</summary>
    public static bool TrySpend(int price)
    {
        int balance = Balance;
        if (price < 0 || balance < price) return false;
        Prefs.SetInt(Key, balance - price);
        return true;
    }

    static void Report(string what, string value)
    {
        if (ReportedSlot.Value == value) return;
        ReportedSlot.Value = value;
        Log.Warning($"The stored crystal-coin balance \"{value}\" is {what}; it counts as 0 coins.");
    }
}
