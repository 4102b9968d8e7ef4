using Zelvaro.Engine;

namespace Zelvaro.Game;

/// <summary>
/// The player's coins, kept under "GameScore". Every coin change in the game goes through here: a
/// balance never passes the largest number the store holds and never drops below zero, and a spend
/// that the balance does not cover takes nothing. Most callers work on the stored balance; the menu,
/// which holds its own copy of the balance on screen, passes that copy where its rules say so.
/// </summary>
public static class Wallet
{
    /// <summary>The stored balance; a negative value (left by an old overflow) reads as none.</summary>
    public static int Coins => Math.Max(PlayerPrefs.GetInt(PrefKeys.GameScore, 0), 0);

    /// <summary>Adds to the stored balance and returns the new one.</summary>
    public static int Add(int coins) => Add(coins, onto: Coins);

    /// <summary>Stores <paramref name="onto"/> plus <paramref name="coins"/>, held between zero and the top; returns it.</summary>
    public static int Add(int coins, int onto)
    {
        var balance = Sum(onto, coins);
        PlayerPrefs.SetInt(PrefKeys.GameScore, balance);
        return balance;
    }

    /// <summary>Takes <paramref name="price"/> from the stored balance; false, and nothing taken, when it is short.</summary>
    public static bool Spend(int price) => Spend(price, from: Coins, keepAtLeast: 0, out _);

    /// <summary>
    /// Takes <paramref name="price"/> from <paramref name="from"/> and stores what is left, but never
    /// less than <paramref name="keepAtLeast"/>. A negative price, or a balance below the price, is
    /// refused: false, nothing stored, and <paramref name="left"/> is the balance unchanged.
    /// </summary>
    public static bool Spend(int price, int from, int keepAtLeast, out int left)
    {
        left = Math.Max(from, 0);
        if (price < 0 || left < price) return false;
        left = Math.Max(left - price, keepAtLeast);
        PlayerPrefs.SetInt(PrefKeys.GameScore, left);
        return true;
    }

    /// <summary>The sum of a balance and a change, held between zero and <see cref="int.MaxValue"/>.</summary>
    public static int Sum(int balance, int coins) =>
        (int)Math.Clamp((long)Math.Max(balance, 0) + coins, 0L, int.MaxValue);
}
