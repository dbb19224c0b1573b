// The registered-function type is the engine's own; the app names it as the design does.
global using fnFuncProcessor = BaseLibrary.fnFuncProcessor;
