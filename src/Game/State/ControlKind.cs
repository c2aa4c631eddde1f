namespace Morvane.Game.State;

/// <summary>How the player moves in a level.</summary>
public enum ControlKind { OnFoot, Bike, Car, Dog, DogRunner }
