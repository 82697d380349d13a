using System.Globalization;
using System.Text;

namespace Korvane.Game;

/// <summary>
/// The panel of the placeholder play scene: lists the player table, frees the pointer on Cancel and leaves
/// the game on its button. Marks the game as playing while it is shown (the match rules do it in levels).
/// </summary>
public sealed class SessionTestHud : Component
{
    public Label? PlayerList;

    protected override void OnStart()
    {
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.IsPlaying = true;
        }
    }

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown("Cancel"))
        {
            MouseLock.MouseLocked = false;
        }

        if (SceneObject.Exists(PlayerList))
        {
            PlayerList!.Text = Describe(PlayersManager.Current);
        }
    }

    /// <summary>Leaves the game for the main menu.</summary>
    public void Leave()
    {
        if (SceneObject.Exists(Korvane.gameManager))
        {
            Korvane.gameManager!.QuitGame();
        }
        else if (SceneObject.Exists(Korvane.gameNetwork))
        {
            Korvane.gameNetwork!.Disconnect();
        }
    }

    /// <summary>One line per player of the table: name, id, score and deaths.</summary>
    public static string Describe(PlayersManager? table)
    {
        if (table is null || table.PlayerList.Count == 0)
        {
            return "Waiting for players…";
        }

        var b = new StringBuilder();
        foreach (var p in table.PlayerList)
        {
            var name = p.Name.Length > 0 ? p.Name : "Player";
            b.Append(name).Append("  #").Append(p.ID.ToString(CultureInfo.InvariantCulture))
                .Append("  score ").Append(p.Score.ToString(CultureInfo.InvariantCulture))
                .Append("  deaths ").Append(p.Dead.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        return b.ToString().TrimEnd('\n');
    }
}
