namespace Keepshot.Engine;

/// <summary>The pointer handler interfaces, for dispatching without allocating.</summary>
internal enum PointerHandlerKind { Down, Up, Enter, Exit, Drag, Click }
