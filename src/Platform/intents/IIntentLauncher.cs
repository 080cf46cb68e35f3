namespace Platform.Intents;

/// <summary>Hands a started intent to something that can act on it; throws when nothing can.</summary>
public interface IIntentLauncher
{
    void Launch(IntentRequest request);
}
