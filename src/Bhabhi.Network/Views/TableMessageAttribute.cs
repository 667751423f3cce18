namespace Bhabhi.Network;

/// <summary>
/// Marks a component method as a table-message handler. A message received through a view runs
/// only handlers carrying this mark whose parameters (int, int[], string, float, bool) match the
/// message's arguments exactly; anything else is dropped with a log line.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class TableMessageAttribute : Attribute;
