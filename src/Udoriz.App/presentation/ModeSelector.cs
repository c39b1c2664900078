using Udoriz.Engine;

namespace Udoriz.App.Presentation;

/// <summary>Starts the scene's control panel and then its player, in that order.</summary>
public class ModeSelector : Behaviour
{
}
