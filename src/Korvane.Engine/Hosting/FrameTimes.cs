using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korvane.Engine;

/// <summary>
/// Where a context's frames go, while it is switched on (<see cref="EngineContext.Timing"/>): the time spent in
/// each component type's per-frame calls and in each system, summed until cleared. Benchmarks use it to break
/// a frame down; switched off, a frame pays one check per call.
/// </summary>
internal sealed class FrameTimes
{
    private readonly Dictionary<Type, long> ticks = [];

    /// <summary>The summed time of every type measured, in stopwatch ticks.</summary>
    public IReadOnlyDictionary<Type, long> Ticks => ticks;

    public void Add(Type type, long elapsed) => CollectionsMarshal.GetValueRefOrAddDefault(ticks, type, out _) += elapsed;

    /// <summary>The summed time of <paramref name="type"/> in milliseconds.</summary>
    public double Milliseconds(Type type) => ticks.TryGetValue(type, out var t) ? t * 1000.0 / Stopwatch.Frequency : 0;

    public void Clear() => ticks.Clear();
}
