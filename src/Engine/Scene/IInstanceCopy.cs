namespace Engine;

/// <summary>
/// A plain object held in a component's field that must not be shared between a template and its copies
/// (an event's listener list, a per-object cache). <c>Instantiate</c> stores the object's own copy in the copied field.
/// </summary>
public interface IInstanceCopy
{
    object CopyForInstance();
}
