using Udoriz.Engine;

namespace Udoriz.App.Shell;

/// <summary>The application controller on the persistent "API" object (to be filled in).</summary>
public sealed class API : Behaviour
{
}
