/*
 * A phrase identifier kept in an asset and shared by its holders.
 */
using Engine;

namespace Fennick.Configs;

public class PhraseIdVariable : GenericVariable<Fennick.Configs.Language.PhraseId> { }
