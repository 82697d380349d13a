namespace Korvane.Game;

/// <summary>
/// The host's rules of the regeneration reserve, shared by every character class that has one: a step a second
/// heals the living and spends a unit (a dead character keeps its reserve until it lives again); a client's request
/// is held to what a consumable gives and how often one can be used; the dead get no health.
/// </summary>
public static class Regeneration
{
    /// <summary>One step of a second.</summary>
    public static void Step(CharacterSystem character, IRegenerating reserve)
    {
        if (reserve.Pill == 0 || !character.IsAlive)
        {
            return;
        }

        if (character.HP < character.HPmax)
        {
            character.HP = (byte)Math.Min(character.HP + reserve.RegetRate, character.HPmax);
        }

        reserve.Pill = (byte)(reserve.Pill - 1);
    }

    /// <summary><c>CmdUsepill</c> on the host: the reserve rises, up to its maximum.</summary>
    public static void AddPill(IRegenerating reserve, NetConnection? from, byte num, UseRate rate, double now)
    {
        if (rate.Allows(from, num, ConsumableEffects.MaxPill, "CmdUsepill", now))
        {
            reserve.Pill = (byte)Math.Min(reserve.Pill + num, reserve.PillMax);
        }
    }

    /// <summary><c>CmdUseheal</c> on the host: health rises, up to its maximum, for the living only.</summary>
    public static void Heal(CharacterSystem character, NetConnection? from, byte num, UseRate rate, double now)
    {
        // Health given to the dead would bring them back: only a respawn does that.
        if (character.IsAlive && rate.Allows(from, num, ConsumableEffects.MaxHeal, "CmdUseheal", now))
        {
            character.HP = (byte)Math.Min(character.HP + num, character.HPmax);
        }
    }
}
