using Fennick.Configs;

namespace SOEvents;

/// <summary>The current tutorial step.</summary>
public class TutorialStepEvent : BaseEvent<TutorialStep> { }
