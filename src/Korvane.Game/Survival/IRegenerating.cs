namespace Korvane.Game;

/// <summary>A character with a regeneration reserve: consumables fill it, and while it lasts the host gives back health.</summary>
public interface IRegenerating
{
    /// <summary>The reserve; synchronised, changed on the host.</summary>
    byte Pill { get; set; }

    byte PillMax { get; }

    /// <summary>Health given back per second while the reserve lasts.</summary>
    byte RegetRate { get; }

    /// <summary>Adds to the reserve (asks the host).</summary>
    void UsePill(byte num);

    /// <summary>Gives back health at once (asks the host).</summary>
    void UseHeal(byte num);
}
