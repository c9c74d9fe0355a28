/// <summary>A game event that carries nothing more.</summary>
public class SimpleMessageEvent : GameEvent { }
