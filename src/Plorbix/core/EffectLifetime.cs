namespace Plorbix.Core;

/// <summary>
/// Puts its object away (inactive, so back to its pool) a fixed time of game time after it is shown:
/// a counter in the frame instead of a delayed call, so a pooled effect costs no allocation.
/// </summary>
public sealed class EffectLifetime : Component, IUpdatable
{
    public float seconds = 1f;
    float left;

    protected override void OnEnable() => left = seconds;

    public void Update()
    {
        left -= Time.deltaTime;
        if (left <= 0f) gameObject.SetActive(false);
    }
}
