using Udoriz.Engine;

namespace Udoriz.App.Services;

/// <summary>The ads controller's consent side: gathering consent and the privacy options (to be filled in).</summary>
public sealed class ConsentController : Behaviour
{
}
