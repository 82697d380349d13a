namespace Korvane.Game;

/// <summary>Writes the stored cash into the label on its own object every frame.</summary>
public sealed class CashUpdate : Component
{
    public Label? txt;

    protected override void OnCreated() => txt ??= GetComponent<Label>();

    protected override void OnUpdate()
    {
        if (SceneObject.Exists(txt))
        {
            txt!.Text = CashText.Of(GameConfiguration.GetIntegerGameKeyValue(GameConfiguration.gameCashKey));
        }
    }
}
