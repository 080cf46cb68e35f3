/*
 * Gives GenericContainer a concrete type for holding PhraseId entries.
 */
using Fennick.Configs.Language;

namespace Fennick.Configs.Containers;

public class PhraseIdContainer : GenericContainer<PhraseId> { }
