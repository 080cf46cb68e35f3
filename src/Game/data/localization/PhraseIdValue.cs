using Fennick.Configs;

namespace Fennick.Localization;

/// <summary>A configuration value holding a phrase.</summary>
[Serializable]
public class PhraseIdValue : DynamicValue<PhraseId> { }
