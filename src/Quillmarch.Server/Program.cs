/*
 * Runs the server command on the arguments; its result becomes the exit code.
 */
using Quillmarch.Server;

return await new ServerCommand().InvokeAsync(args);
