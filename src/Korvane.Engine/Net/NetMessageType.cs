namespace Korvane.Engine.Networking;

/// <summary>The numbers of the session's own messages. Game messages start at <see cref="NetSession.FirstUserMessageType"/>.</summary>
internal static class NetMessageType
{
    // Host to client.
    public const short Spawn = 1;
    public const short Destroy = 2;
    public const short State = 3;
    public const short Rpc = 4;
    public const short Target = 5;
    public const short SceneChange = 6;
    public const short Ownership = 7;

    /// <summary>Every object of the scene has been sent; scene objects not sent are gone on the host.</summary>
    public const short SpawnFinished = 8;

    // Client to host.
    public const short Command = 16;
    public const short ClientReady = 17;
    public const short AddPlayer = 18;

    public const byte SpawnSceneObject = 1;
    public const byte SpawnOwned = 2;
    public const byte SpawnLocalPlayer = 4;
    public const byte SpawnPersistent = 8;
    public const byte SpawnFlagsMask = 15;
}
