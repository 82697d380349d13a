using System.Runtime.CompilerServices;

namespace Korvane.Game.Tests;

/// <summary>
/// Many test classes run side by side and several wait on answers from their own loopback servers, so the
/// thread pool starts with room for all of them: grown one thread at a time, it let web answers arrive after
/// the game's own time-outs had run out.
/// </summary>
internal static class TestThreads
{
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
