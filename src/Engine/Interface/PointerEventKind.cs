namespace Nestbreaker.Engine.Interface;

/// <summary>The kinds of pointer event a widget can take, one per handler interface.</summary>
internal enum PointerEventKind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, Scroll }
