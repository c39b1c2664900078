namespace Udoriz.Engine;

/// <summary>Turns one kind of input into UI events for the event system on the same object.</summary>
public abstract class BaseInputModule : Behaviour
{
    protected EventSystem? eventSystem => gameObject.GetComponent<EventSystem>();

    /// <summary>Called once per frame while this is the event system's active module.</summary>
    public abstract void Process();
    public virtual void ActivateModule() { }
    public virtual void DeactivateModule() { }
    public virtual bool IsPointerOverGameObject() => false;
}
