using System.Text;
using Udoriz.Engine;

namespace Udoriz.App.Browsing;

/// <summary>One item of the character-set list: the character set it stands for.</summary>
public sealed class encodingClass : Behaviour
{
    public Encoding? encoding;
}
