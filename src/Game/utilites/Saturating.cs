namespace Utilites;

/// <summary>
/// Sums of stored counts (coins, levels) that stop at the ends of int instead of wrapping round: a balance
/// one coin short of the largest int stays there after a reward, it does not turn negative.
/// </summary>
public static class Saturating
{
    public static int Add(int value, int difference) => (int)Math.Clamp((long)value + difference, int.MinValue, int.MaxValue);
}
