using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;

namespace Tornvik.Ui;

/// <summary>
/// The class of one soft-foot value as a value box shows it: the variant for a foot within the
/// limit and the one for a foot beyond it (each a tinted background with its mark), and the word.
/// </summary>
public sealed record SoftfootVerdictWidgets(SceneObject Within, SceneObject Beyond, Label Word);
