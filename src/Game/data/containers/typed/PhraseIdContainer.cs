using Fennick.Localization;

namespace Fennick.Configs.Containers;

public class PhraseIdContainer : GenericContainer<PhraseId> { }
