namespace PowderRun.Platform.Ui;

/// <summary>
/// Opacity and input switches for a subtree. Opacities multiply down the tree; a group that is not
/// <see cref="interactable"/> or does not <see cref="blocksRaycasts"/> takes its subtree out of
/// pointer routing (a group at zero opacity still blocks, so a fading panel keeps its clicks).
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
