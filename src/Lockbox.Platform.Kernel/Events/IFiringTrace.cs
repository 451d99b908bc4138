namespace Lockbox.Platform.Events;

/// <summary>Hears every call an event list makes, before it is made (the author tools' trace).</summary>
public interface IFiringTrace
{
    void Fired(EventListBase list, EventEntry entry);
}
