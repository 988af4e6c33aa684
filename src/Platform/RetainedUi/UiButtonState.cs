/*
 * Names a button's four states; an unset field starts at Normal.
 */
namespace Wobblepot.Platform.RetainedUi;

public enum UiButtonState { Normal, Highlighted, Pressed, Disabled }
