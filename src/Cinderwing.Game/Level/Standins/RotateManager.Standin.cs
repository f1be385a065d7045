using Cinderwing.Engine;

namespace Cinderwing.Game;

// Stand-in until the creature's drag steering lands.
public class RotateManager : Component { }
