namespace Cinderwing.Game;

/// <summary>
/// The kinds of thing a level can ask the player to wreck or eat. Each has one row in
/// <see cref="Objectives"/>; a wreck of one is counted through <see cref="Objectives.Count"/>.
/// </summary>
public enum TargetKind { Cars, Buildings, People, Bikes, Helis, Tanks, Boats }
