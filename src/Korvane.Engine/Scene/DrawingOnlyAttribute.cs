namespace Korvane.Engine;

/// <summary>
/// Marks a component whose frame work only feeds what is drawn or heard (a shadow disc, a screen effect, a
/// voice): in a context nobody watches (<see cref="EngineContext.Unwatched"/>) it still wakes, starts and is
/// destroyed as usual, but gets no update, late update, physics step or GUI call. Nothing the rules decide
/// may depend on its frame work.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DrawingOnlyAttribute : Attribute
{
}
