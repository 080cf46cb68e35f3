using Engine;

namespace Fennick.Configs;

public class PhraseIdVariable : GenericVariable<Fennick.Localization.PhraseId> { }
