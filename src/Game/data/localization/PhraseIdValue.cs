using Fennick.Configs;

namespace Fennick.Configs.Language;

/// <summary>A configuration value holding a phrase.</summary>
[Serializable]
public class PhraseIdValue : DynamicValue<PhraseId> { }
