namespace Orovane.Game.Core.Links;

/// <summary>
/// Marks a link that may stay unset: a platform service that can be absent (the game plays without
/// it) or a subsystem that is not part of this build. The wiring check skips it; every other link
/// field must be set by the composition root.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OptionalLinkAttribute : Attribute;
