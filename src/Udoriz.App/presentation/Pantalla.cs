using Udoriz.Engine;

namespace Udoriz.App.Presentation;

/// <summary>An eye's screen: the mesh on which that eye sees the video.</summary>
public class Pantalla : Behaviour
{
    /// <summary>The eye camera that looks at this screen.</summary>
    public GameObject? camara;
    /// <summary>A panorama's curved screen; players and panels leave its scale alone.</summary>
    public bool pantallaCurva;
}
