/*
 * Closes GenericContainer over TutorialStep and adds no members of its own.
 */
namespace Fennick.Configs.Containers;

public class TutorialStepContainer : GenericContainer<TutorialStep> { }
