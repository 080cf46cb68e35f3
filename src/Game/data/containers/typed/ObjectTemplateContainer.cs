/*
 * Gives GenericContainer a concrete type for holding SceneObject entries.
 */
using Engine;

namespace Fennick.Configs.Containers;

public class ObjectTemplateContainer : GenericContainer<SceneObject> { }
