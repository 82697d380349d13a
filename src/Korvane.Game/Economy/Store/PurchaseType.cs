namespace Korvane.Game;

/// <summary>What a store item is paid with.</summary>
public enum PurchaseType
{
    Cash = 0,
    Gold = 1,
}
