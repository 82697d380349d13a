namespace Korvane.Game;

/// <summary>The "connecting" panel: a busy picture and a text that turns to a time-out after <see cref="Timeout"/> seconds.</summary>
public sealed class ConnectingEvent : Component
{
    public Label? TextInfo;

    public float Timeout = 10f;

    /// <summary>Shown while connecting.</summary>
    public SceneObject? Preloading;

    public float timeTemp;

    /// <summary>Kept for the screens; nothing sets it.</summary>
    public bool conneted;

    protected override void OnEnable()
    {
        if (SceneObject.Exists(Preloading))
        {
            Preloading!.SetActive(true);
        }

        timeTemp = Time.time;
        SetText("Connecting to server");
    }

    protected override void OnUpdate()
    {
        if (Time.time > timeTemp + Timeout)
        {
            SetText("Connecting Time out");
            if (SceneObject.Exists(Preloading))
            {
                Preloading!.SetActive(false);
            }
        }
    }

    private void SetText(string text)
    {
        if (SceneObject.Exists(TextInfo))
        {
            TextInfo!.Text = text;
        }
    }
}
