using Kavir.Engine;

namespace Kavir.Game.Race;

/// <summary>An empty marker on the computer-driven car.</summary>
public sealed class AIMAR : Component { }
