/*
 * Parses the arguments and returns the command's result as exit code.
 */
using Quillmarch;

return new GameCommand().Parse(args).Invoke();
