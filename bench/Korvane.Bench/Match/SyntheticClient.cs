using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench.Match;

/// <summary>
/// A player at the protocol level, with no scene of its own: it answers the host's scene changes with its
/// ready message, counts what it receives, and walks its character by sending the owner's pose command
/// five times a second, as a real client does. Given the ground (<see cref="Descend"/>), it first comes down
/// under its parachute, drifting, then walks over the ground.
/// </summary>
internal sealed class SyntheticClient : INetTransportEvents, IDisposable
{
    private readonly EngineContext context;
    private readonly MemoryTransport transport;
    private readonly NetWriter writer = new();
    private Vector3 position;
    private Vector3 heading;
    private double lastPose;
    private Func<float, float, float>? ground;
    private float fallSpeed;

    public SyntheticClient(MemoryNetwork network, string address, int index)
    {
        context = new EngineContext(new EngineOptions { Name = $"player{index}" });
        transport = network.CreateClient(context, address, NetSession.DefaultConnectionKey);
        transport.Start(out _);
    }

    public long BytesIn { get; private set; }

    /// <summary>Whether the character has come down (always, for one that only walks).</summary>
    public bool Landed => ground is null || fallSpeed == 0;

    public bool Ready { get; private set; }

    /// <summary>The character this client drives, and what its pose command is numbered.</summary>
    public (uint NetId, uint Component, uint Call)? Character { get; private set; }

    public void Drive(uint netId, uint component, uint call, Vector3 start, Vector3 direction)
    {
        Character = (netId, component, call);
        position = start;
        heading = direction;
    }

    /// <summary>Comes down at <paramref name="speed"/> m/s from where it was given to the ground's height, then walks on it.</summary>
    public void Descend(Func<float, float, float> height, float speed)
    {
        ground = height;
        fallSpeed = speed;
    }

    /// <summary>One frame at <paramref name="now"/>: what arrived, and a pose when one is due.</summary>
    public void Step(double now, float frame)
    {
        context.Time.RealtimeSinceStartup = now;
        transport.Poll(this);
        if (Character is not { } c || now - lastPose < 0.2 - 1e-6)
        {
            return;
        }

        // Walking at 4 m/s; the first pose after joining is one frame's step from where the host placed the character.
        var step = lastPose == 0 ? frame : now - lastPose;
        position += heading * (4f * (float)step);
        if (ground is not null)
        {
            var floor = ground(position.X, position.Z) + 0.05f;
            position.Y = fallSpeed > 0 ? MathF.Max(floor, position.Y - (fallSpeed * (float)step)) : floor;
            if (position.Y <= floor)
            {
                fallSpeed = 0;
            }
        }
        lastPose = now;
        writer.Reset();
        var message = new NetWriter();
        message.WritePackedUInt32(16);
        message.WritePackedUInt32(c.NetId);
        message.WritePackedUInt32(c.Component);
        message.WritePackedUInt32(c.Call);
        message.WriteVector3(position);
        message.WriteSingle(MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI);
        writer.WriteBytes(message.AsSpan());
        transport.Send(0, NetChannel.Unreliable, writer.AsSpan());
        transport.Flush();
    }

    public void OnTransportConnected(int connectionId, string address)
    {
    }

    public void OnTransportData(int connectionId, int channel, ArraySegment<byte> packet)
    {
        BytesIn += packet.Count;
        var r = new NetReader(packet);
        while (!r.EndOfData)
        {
            var length = (int)r.ReadPackedUInt32();
            var body = new NetReader(r.ReadRaw(length).ToArray());
            if (body.ReadPackedUInt32() == 6)
            {
                // The host's scene: ready in it at once.
                var scene = body.ReadString();
                var m = new NetWriter();
                m.WritePackedUInt32(17);
                m.WriteString(scene);
                writer.Reset();
                writer.WriteBytes(m.AsSpan());
                transport.Send(0, NetChannel.Reliable, writer.AsSpan());
                Ready = true;
            }
        }
    }

    public void OnTransportDisconnected(int connectionId, NetDisconnectInfo info) => Ready = false;

    public void OnTransportError(int connectionId, string error)
    {
    }

    public void Dispose()
    {
        transport.Dispose();
        context.Dispose();
    }
}
