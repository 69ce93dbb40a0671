namespace Engine.Ui;

/// <summary>Checks a character typed into a text field: the character to insert, or '\0' to refuse it.</summary>
public delegate char InputValidator(string text, int charIndex, char addedChar);
