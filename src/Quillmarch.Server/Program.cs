using Quillmarch.Server;

return await new ServerCommand().Parse(args).InvokeAsync();
