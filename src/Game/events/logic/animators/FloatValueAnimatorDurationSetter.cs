/*
 * Closes ValueAnimatorDurationSetter over float, so it looks up a float animator.
 */
namespace SOEvents;

public class FloatValueAnimatorDurationSetter : ValueAnimatorDurationSetter<float, FloatEvent> { }
